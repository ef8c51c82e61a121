using BenchmarkDotNet.Attributes;
using Driftwell.Device;
using Velmora.CrossPromo;

namespace Driftwell.Bench.CrossPromo;

/// <summary>
/// <c>GetAd</c> on the main thread for three placements of 20 ready entries each, as a game asks for an
/// interstitial: the hand-out and the new ad object, with the device's installed-apps filter asked for
/// every entry it looks at (a call across the Java bridge). Next to it the same with the filter that
/// accepts everything, to show what the bridge costs.
/// </summary>
[MemoryDiagnoser]
public class GetAdBenchmarks
{
    private static readonly string[] Placements = ["default", "level_end", "shop"];

    private readonly DesktopDevice _device = new();
    private IDisposable? _entered;
    private CrossPromoService _local = null!;
    private CrossPromoService _accepting = null!;

    [GlobalSetup]
    public void Setup()
    {
        _entered = DesktopDevice.Enter(_device);
        _local = Service(new LocalAdFilter());
        _accepting = Service(new EditorAdFilter());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _entered?.Dispose();
        _device.Dispose();
    }

    private static CrossPromoService Service(IAdFilter filter)
    {
        var service = new CrossPromoService(filter, static () => new Instant());
        var entries = new List<WaterfallEntry>();
        foreach (var placement in Placements)
            for (var i = 0; i < 20; i++)
                entries.Add(new WaterfallEntry("com.example.game" + i, placement, "http://content/page.html",
                    new Dictionary<string, string> { ["video"] = $"http://content/{i}.mp4" }, "", "http://track/" + i, "Game " + i,
                    $"http://content/{i}.mp4", "game", "", ""));
        var controller = service.GetAdUnitController(AdUnit.Interstitial);
        controller.SetWaterfallsData(entries);
        // Every creative on the device before the measurement.
        foreach (var placement in Placements)
            for (var i = 0; i < 20; i++) controller.AdvanceQueue(placement);
        return service;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = 3)]
    public void GetAdAcceptingFilter()
    {
        foreach (var placement in Placements) GC.KeepAlive(_accepting.GetAd(AdUnit.Interstitial, placement));
    }

    [Benchmark(OperationsPerInvoke = 3)]
    public void GetAdInstalledAppsFilter()
    {
        foreach (var placement in Placements) GC.KeepAlive(_local.GetAd(AdUnit.Interstitial, placement));
    }

    private sealed class Instant : ICreativeDownloader
    {
        public void DownloadTemporaryResource(string url, int resourceVersion, Action<string, string> succeeded, Action<string> failed) =>
            succeeded(url, "/cache/" + Path.GetFileName(url));
    }
}
