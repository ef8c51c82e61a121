using BenchmarkDotNet.Attributes;
using Driftwell.Device;
using Driftwell.Device.Mediation;
using Driftwell.Engine;
using Kestrova.HyperCasual;
using Driftwell.Engine.Platform;
using Driftwell.Game;

namespace Driftwell.Bench.Game;

/// <summary>
/// One frame of the game scene waiting at port with the device's mediation SDK beside it, on the
/// back-end a subclass gives. The baseline is the same frame with the SDK's objects switched off (its
/// clock and its canvases), so both rows run in the same set-up and differ only by the ads.
/// </summary>
[MemoryDiagnoser]
public abstract class AdFrame
{
    private string _root = "";
    private IPlatformBackend _backend = null!;
    private GameEngine _engine = null!;
    private DesktopDevice _device = null!;
    private readonly List<GameObject> _adObjects = new();

    protected abstract IPlatformBackend CreateBackend();

    /// <summary>Puts the ads of this benchmark up on an initialised SDK; runs frames as it needs.</summary>
    protected abstract void PutAdsUp(GameEngine engine, MediationSdk sdk, MediationModel model);

    /// <summary>The SDK's objects the ads row has and the baseline switches off.</summary>
    protected abstract IEnumerable<string> AdObjectNames { get; }

    protected virtual int TargetFrameRate => 60;

    /// <summary>What the device's ad networks do in this benchmark.</summary>
    protected abstract AdProfile Profile { get; }

    protected GameEngine Engine => _engine;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "driftwell-bench", Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root), Seed = 42, TargetFrameRate = TargetFrameRate };
        _backend = CreateBackend();
        _backend.Open(settings);
        _engine = new GameEngine(settings, _backend);
        _engine.Log.ToConsole = false;
        _device = new DesktopDevice(_engine);
        _device.Shared(() => new AdProfileSetting(Profile, 42));
        DriftwellScene.Load(_engine);
        DesktopDevice.Install(_device);
        var sdk = new MediationSdk(_engine);
        sdk.InitializeSdk();
        for (var i = 0; i < 3; i++) _engine.RunFrame();
        if (!sdk.IsInitialized()) throw new InvalidOperationException("The mediation SDK did not initialise.");
        PutAdsUp(_engine, sdk, MediationModel.For(_device));
        foreach (var name in AdObjectNames)
            _adObjects.Add(_engine.Find(name) ?? throw new InvalidOperationException($"The ads did not make '{name}'."));
        // Past the start-up tweens and the first frames of each new list.
        for (var i = 0; i < 900; i++) _engine.RunFrame();
    }

    [Benchmark(Baseline = true, Description = "game frame, the SDK's objects off")]
    public void Plain()
    {
        Switch(false);
        _engine.RunFrame();
    }

    [Benchmark(Description = "game frame with the ads")]
    public void WithAds()
    {
        Switch(true);
        _engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _device.Dispose();
        _engine.Dispose();
        _backend.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private void Switch(bool on)
    {
        foreach (var o in _adObjects)
            if (o.ActiveSelf != on) o.SetActive(on);
    }
}
