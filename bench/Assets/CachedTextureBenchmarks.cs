/*
 * Times loading one picture through the assets service against reading and decoding the same file
 * directly. Setup plants the PNG and its metadata in the cached resources folder under the name
 * the node declares. Both benchmarks then load that picture, and Cleanup removes it along with the
 * bench's folder.
 */
using BenchmarkDotNet.Attributes;
using Driftwell.Engine;
using Driftwell.PublisherService.Catalogue;
using Velmora.Assets;

namespace Driftwell.Bench.Assets;

/// <summary>
/// A cached 256 x 256 PNG named resource loaded through the assets service (metadata read, access time
/// recorded, decoded), next to File.ReadAllBytes and the same decoder. Goal: at most 1.5 times the peer.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class CachedTextureBenchmarks
{
    private AssetsBench _bench = null!;
    private string _file = null!;

    [GlobalSetup]
    public void Setup()
    {
        var node = new AssetsConfigNode
        {
            serverConfig = new AssetsServerConfig { url = "http://127.0.0.1:9/content" },
            resources = [new AssetsResource { identifier = "picture", defaultVariant = new AssetsResourceVariant { serverRelativePath = "picture.png" } }],
        };
        _bench = new AssetsBench(node);
        var pixels = new byte[256 * 256 * 4];
        // The low byte of i * 7 repeats every 256 bytes, and i >> 9 steps every 512, half a row of
        // 1024, so rows differ: byte 0 is 0, while byte 512 is 3584 ^ 1 = 3585, stored as 1.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)((i * 7) ^ (i >> 9));
        var folder = Path.Combine(_bench.Persistent, AssetsCache.ResourcesRelativePath);
        Directory.CreateDirectory(folder);
        _file = Path.Combine(folder, "picture.png");
        File.WriteAllBytes(_file, PngEncoder.Encode(256, 256, pixels));
        AssetsCache.CreateFileMeta(Path.Combine(AssetsCache.ResourcesRelativePath, "picture"), Path.Combine(AssetsCache.ResourcesRelativePath, "picture.png"), 1, "image/png", ".png");
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(Baseline = true)]
    public Texture ReadAllBytesAndDecode()
    {
        var texture = new Texture(1, 1);
        if (!texture.LoadImage(File.ReadAllBytes(_file))) throw new InvalidOperationException("not decoded");
        return texture;
    }

    [Benchmark]
    public Texture AssetsServiceLoadTexture()
    {
        var request = _bench.Service.LoadTexture("picture");
        // Nothing pumps the main-thread queue here, so the request must be finished on return; one
        // still running throws instead of passing for a fast load.
        if (!request.IsDone || !request.IsSuccessful) throw new InvalidOperationException(request.Error);
        return request.LoadedTexture!;
    }
}
