/*
 * Compares the frame cost of two headless engines that are set up alike, except that a device
 * showing a banner is attached to one of them. Setup writes the banner's page and picture, shows
 * the banner through the Java bridge and warms both engines up. Each benchmark then runs one frame
 * of its own engine.
 */
using BenchmarkDotNet.Attributes;
using Driftwell.Device;
using Driftwell.Device.Java;
using Driftwell.Device.WebViews;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Bench.CrossPromo;

/// <summary>
/// A headless frame with a cross-promotion banner on screen (the device's banner web view with its
/// picture) next to the same frame without one. Goal: the banner allocates nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class BannerFrameBenchmarks
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-bench-banner-" + Guid.NewGuid().ToString("N"));
    private GameEngine _plain = null!;
    private GameEngine _withBanner = null!;
    private DesktopDevice _device = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_root);
        _plain = Engine("plain");
        _withBanner = Engine("banner");
        // The device is tied to this engine alone, which keeps the banner out of the plain
        // engine's frames.
        _device = new DesktopDevice(_withBanner);
        var creative = Path.Combine(_root, "banner.png");
        var page = Path.Combine(_root, "banner.html");
        File.WriteAllBytes(creative, Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAIAAAD91JpzAAAAFklEQVR4nGP4z8DAwMDAxMDAwMDAAAANHQEDasKb6QAAAABJRU5ErkJggg=="));
        File.WriteAllText(page, "<meta name=\"crosspromo-layout\" content=\"banner\"><img src=\"$asset_path_0$\">");
        // The JSON key is the placeholder in the page's img source, and its value is the picture's
        // path. Only the Java class handle is disposed here; the device lives on until Cleanup.
        using (var java = new JavaClass(_device, WebViewBanner.JavaName))
            java.CallStatic("ShowBanner", "bench", page, "{\"$asset_path_0$\":\"" + creative + "\"}");
        // Both engines run the same ten frames first, so work done in early frames stays out of
        // the comparison.
        for (var i = 0; i < 10; i++)
        {
            _plain.RunFrame();
            _withBanner.RunFrame();
        }
    }

    private GameEngine Engine(string name)
    {
        // Each engine gets a folder of its own under the root, so the two share no files.
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(Path.Combine(_root, name)) };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        return engine;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _device.Dispose();
        _plain.Dispose();
        _withBanner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutBanner() => _plain.RunFrame();

    [Benchmark]
    public void FrameWithBanner() => _withBanner.RunFrame();
}
