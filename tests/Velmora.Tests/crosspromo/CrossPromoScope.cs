using System.Runtime.CompilerServices;
using Driftwell.Device;
using Driftwell.Device.Links;
using Driftwell.PublisherService;
using Driftwell.PublisherService.Faults;
using Velmora.CrossPromo;
using Velmora.Host;
using Velmora.Tests.Host;
using Velmora.Tests.Threading;
using Velmora.Utility;

namespace Velmora.Tests.CrossPromo;

/// <summary>
/// The framework configured for cross-promotion against a real publisher service on a free loopback port
/// (or against an address with none behind it), a device of its own entered, and the test's thread as the
/// main thread, whose queue <see cref="PumpUntil"/> pumps as frames would.
/// </summary>
internal sealed class CrossPromoScope : IAsyncDisposable
{
    private readonly IDisposable _entered;

    private CrossPromoScope(PublisherServer? server, string serviceUrl, string folder, string nimbNode)
    {
        Server = server;
        Folder = folder;
        ServiceUrl = serviceUrl;
        var config = "{\"CrossPromo\": {\"waterfallsSource\": \"" + ScopedWaterfallSource.TypeName + "\", \"maximumConcurrentDownloads\": 3},"
            + $" \"CrossPromo.Nimb\": {{\"serviceUrl\": \"{serviceUrl}\", \"bannerHtmlContainer\": \"{serviceUrl}crosspromo/pages/banner.html\"{nimbNode}}}}}";
        Framework = new FrameworkScope(config);
        ThreadUtility.ResetForTests();
        ThreadUtility.SetMainThreadId();
        // The receivers are scene objects: the framework runs on a headless engine the test steps.
        HostEnvironment.Current = new EngineHost(Engine.Engine, developmentBuild: true);
        Engine.Engine.Log.AddListener(e => _lines.Enqueue(e.Message));
        Log.Recreate();
        Device = new DesktopDevice(Engine.Engine);
        _entered = DesktopDevice.Enter(Device);
        Device.Shared(() => new DeviceLinks(Opener));
        Device.Shared(() => new Driftwell.Device.Locale.DesktopLocale { Override = "en_US" });
        Velmora.ApplicationMetadata.SystemLocaleProvider.Initialize();
    }

    public PublisherServer? Server { get; }

    public string Folder { get; }

    public string ServiceUrl { get; }

    public FrameworkScope Framework { get; }

    public DesktopDevice Device { get; }

    public RecordingUrlOpener Opener { get; } = new();

    private Velmora.Assets.AssetsService? _assets;
    private FrameHostService? _frameHost;

    /// <summary>The assets service over this scope's folders (its temporary-resource cache), made on first use.</summary>
    public Velmora.Assets.AssetsService Assets
    {
        get
        {
            if (_assets is not null) return _assets;
            _frameHost = new FrameHostService(Engine.Engine);
            _frameHost.Initialize();
            _assets = new Velmora.Assets.AssetsService { FrameHost = _frameHost };
            _assets.Initialize();
            return _assets;
        }
    }

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

    public HeadlessEngine Engine { get; } = new(1f / 60);

    /// <summary>Every line the framework logged, in order.</summary>
    public IReadOnlyList<string> Messages => _lines.ToArray();

    /// <summary>
    /// Not an async method on purpose: the device it enters stays entered for the caller's flow, which an
    /// async method's own changes would not.
    /// </summary>
    public static Task<CrossPromoScope> StartAsync(IReadOnlyList<FaultRule>? faults = null, string nimbNode = "")
    {
        var folder = Path.Combine(Path.GetTempPath(), "crosspromo-tests", Guid.NewGuid().ToString("N"));
        var server = PublisherServer.StartAsync(new PublisherOptions { Urls = ["http://127.0.0.1:0"], DataFolder = folder, Faults = faults ?? [] })
            .GetAwaiter().GetResult();
        return Task.FromResult(new CrossPromoScope(server, server.BaseAddress + "/", folder, nimbNode));
    }

    /// <summary>A scope whose service address is <paramref name="serviceUrl"/>, with no service started.</summary>
    public static CrossPromoScope Without(string serviceUrl) =>
        new(null, serviceUrl, Path.Combine(Path.GetTempPath(), "crosspromo-tests", Guid.NewGuid().ToString("N")), "");

    /// <summary>Pumps the main-thread queue until <paramref name="done"/> holds; fails the test after <paramref name="seconds"/>.</summary>
    public void PumpUntil(Func<bool> done, double seconds = 20, [CallerArgumentExpression(nameof(done))] string? what = null)
    {
        // Counted in 2 ms waits: the wall clock is not read, and a slow machine only waits longer.
        for (var waits = (int)(seconds * 500); !done(); waits--)
        {
            Frame();
            if (waits == 0) throw new TimeoutException($"Still waiting for {what} after {seconds} s. The last lines logged:\n" + string.Join("\n", Messages.TakeLast(12)));
            Task.Delay(2).Wait();
        }
        Frame();
    }

    /// <summary>Pumps only the main-thread queue, no engine frame (so the engine's clock stands still), until <paramref name="done"/> holds.</summary>
    public void PumpWithoutFramesUntil(Func<bool> done, double seconds = 20, [CallerArgumentExpression(nameof(done))] string? what = null)
    {
        for (var waits = (int)(seconds * 500); !done(); waits--)
        {
            ThreadUtility.InvokeAwaitingCallbacks();
            if (waits == 0) throw new TimeoutException($"Still waiting for {what} after {seconds} s.");
            Task.Delay(2).Wait();
        }
    }

    /// <summary>One frame of the engine, and the main-thread queue pumped as the frame host would.</summary>
    public void Frame()
    {
        Engine.Engine.RunFrame();
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    /// <summary>Pumps for <paramref name="seconds"/> whatever happens.</summary>
    public void PumpFor(double seconds)
    {
        for (var waits = (int)(seconds * 500); waits > 0; waits--)
        {
            Frame();
            Task.Delay(2).Wait();
        }
    }

    public int Count(string text) => Messages.Count(m => m.Contains(text, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        _assets?.Deinitialize();
        _frameHost?.Deinitialize();
        _entered.Dispose();
        Device.Dispose();
        Framework.Dispose();
        Engine.Dispose();
        ThreadUtility.ResetForTests();
        if (Server is not null) await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
