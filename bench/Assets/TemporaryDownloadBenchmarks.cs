using BenchmarkDotNet.Attributes;
using Driftwell.PublisherService;
using Velmora.Assets;
using Velmora.Utility;

namespace Driftwell.Bench.Assets;

/// <summary>
/// 50 temporary resources of 200 KB from the publisher service, three at a time, the main-thread queue
/// pumped as fast as frames would come unpaced: the assets service next to plain HttpClient streaming each
/// file to disk with the same concurrency and writing the same metadata beside it. Goal: at most 1.2 times
/// that peer.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 30, invocationCount: 1)]
public class TemporaryDownloadBenchmarks
{
    private const int Files = 50;
    private const int AtATime = 3;
    private const int Size = 200 * 1024;

    private PublisherServer _server = null!;
    private AssetsBench _bench = null!;
    private HttpClient _client = null!;
    private string _peerFolder = null!;
    private string _serviceFolder = null!;
    private byte[] _metadata = null!;

    [GlobalSetup]
    public void Setup()
    {
        _serviceFolder = Path.Combine(Path.GetTempPath(), "driftwell-assets-bench-service", Guid.NewGuid().ToString("N"));
        _server = PublisherServer.StartAsync(new PublisherOptions { Urls = ["http://127.0.0.1:0"], DataFolder = _serviceFolder, BuildCatalogue = false })
            .GetAwaiter().GetResult();
        var content = Path.Combine(_server.Content.Root, "bench");
        Directory.CreateDirectory(content);
        for (var i = 0; i < Files; i++)
            File.WriteAllBytes(Path.Combine(content, $"creative{i}.mp4"), Enumerable.Range(0, Size).Select(b => (byte)(b * (i + 3))).ToArray());
        _bench = new AssetsBench(new AssetsConfigNode());
        _client = new HttpClient();
        // What the service writes beside each of these files (the server sends them as video/mp4).
        _metadata = System.Text.Encoding.UTF8.GetBytes(global::Velmora.Serialization.Json.JsonSerialization.Serialize(
            new AssetMetadata { fileVersion = 1, mimeType = "video/mp4", fileExtension = ".mp4" }));
        _peerFolder = Path.Combine(_bench.Root, "peer");
        Directory.CreateDirectory(_peerFolder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _bench.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_serviceFolder, recursive: true);
    }

    [IterationSetup]
    public void ClearCaches()
    {
        // Emptied through the service, as its callers would: a folder deleted behind its back would leave it
        // remembering files that are gone, each looked up on the disk again to find that out.
        for (var i = 0; i < Files; i++) _bench.Service.DeleteTemporaryResource(Url(i));
        var temp = Path.Combine(_bench.Persistent, AssetsCache.TemporaryFilesRelativePath);
        if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        foreach (var file in Directory.EnumerateFiles(_peerFolder)) File.Delete(file);
    }

    private string Url(int i) => _server.Url($"/content/bench/creative{i}.mp4");

    /// <summary>
    /// The same files on disk as the service leaves: each body and its metadata. Both are new files (the
    /// folder is emptied before each iteration), opened as such: no truncation the service does not do either.
    /// </summary>
    [Benchmark(Baseline = true)]
    public async Task PlainHttpClientToFilesWithMetadata()
    {
        await Parallel.ForAsync(0, Files, new ParallelOptions { MaxDegreeOfParallelism = AtATime }, async (i, token) =>
        {
            using var response = await _client.GetAsync(Url(i), HttpCompletionOption.ResponseHeadersRead, token);
            response.EnsureSuccessStatusCode();
            var path = Path.Combine(_peerFolder, $"creative{i}");
            await using (var body = await response.Content.ReadAsStreamAsync(token))
            await using (var file = new FileStream(path + ".mp4", FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, useAsync: true))
                await body.CopyToAsync(file, token);
            await using var meta = new FileStream(path + AssetsCache.MetaExtension, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, useAsync: true);
            await meta.WriteAsync(_metadata, token);
        });
    }

    /// <summary>The peer of the first measurements: the bodies only, each opened with <see cref="FileMode.Create"/>.</summary>
    [Benchmark]
    public async Task PlainHttpClientToFiles()
    {
        await Parallel.ForAsync(0, Files, new ParallelOptions { MaxDegreeOfParallelism = AtATime }, async (i, token) =>
        {
            using var response = await _client.GetAsync(Url(i), HttpCompletionOption.ResponseHeadersRead, token);
            response.EnsureSuccessStatusCode();
            await using var body = await response.Content.ReadAsStreamAsync(token);
            await using var file = new FileStream(Path.Combine(_peerFolder, $"body{i}.mp4"), FileMode.Create, FileAccess.Write, FileShare.None, 1, useAsync: true);
            await body.CopyToAsync(file, token);
        });
    }

    /// <summary>The file download under the assets service alone, in the same frame loop: what the service adds on top of it.</summary>
    [Benchmark]
    public void FileDownloadRequestsInTheFrameLoop()
    {
        var next = 0;
        var running = 0;
        var finished = 0;
        while (finished < Files)
        {
            while (running < AtATime && next < Files)
            {
                running++;
                var i = next++;
                var request = new global::Velmora.Web.FileDownloadRequest(Url(i), Path.Combine(_peerFolder, $"request{i}.mp4")) { OverwriteIfExists = true };
                request.Executed += () => ThreadUtility.ExecuteOnMainThread(() =>
                {
                    if (request.StatusCode != 0) throw new InvalidOperationException(request.Error);
                    running--;
                    finished++;
                });
                request.StartDownload();
            }
            ThreadUtility.InvokeAwaitingCallbacks();
            Thread.Yield();
        }
    }

    [Benchmark]
    public void AssetsServiceTemporaryResources()
    {
        var next = 0;
        var running = 0;
        var finished = 0;
        void Ended(IAssetFileDownloadRequest? request)
        {
            if (request is not { IsSuccessful: true }) throw new InvalidOperationException(request?.Error ?? "no request");
            running--;
            finished++;
        }
        // The frame loop, unpaced: start what the limit allows, pump the main-thread queue, again.
        while (finished < Files)
        {
            while (running < AtATime && next < Files)
            {
                running++;
                _bench.Service.DownloadTemporaryResource(Url(next++), 1, null, Ended, Ended);
            }
            ThreadUtility.InvokeAwaitingCallbacks();
            Thread.Yield();
        }
    }
}
