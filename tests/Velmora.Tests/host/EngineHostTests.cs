using Driftwell.Device;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Velmora.Host;
using Velmora.Native;
using Velmora.Tests.Threading;

namespace Velmora.Tests.Host;

/// <summary>What the framework learns of the platform comes through its host and the engine's seams, never by asking which class is under them.</summary>
[Collection(FrameworkStatics.Name)]
public sealed class EngineHostTests : IDisposable
{
    private readonly HostScope _scope = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velmora-host-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _scope.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private GameEngine NewEngine(IPlatformBackend backend)
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root) };
        backend.Open(settings);
        var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        return engine;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void IsBatchMode_IsWhatTheBackEndSaysOfItsWindow(bool hasWindow, bool batchMode)
    {
        // Neither of the engine's own back-ends: a back-end known only by its seam.
        using var backend = new StandInBackend(hasWindow);
        using var engine = NewEngine(backend);

        Assert.Equal(batchMode, new EngineHost(engine, developmentBuild: false).IsBatchMode);
    }

    [Fact]
    public void FrameworkEngine_IsTheHosts_NeverTheDevices()
    {
        using var backend = new HeadlessBackend();
        using var engine = NewEngine(backend);
        using var device = new DesktopDevice(engine);
        using var entered = DesktopDevice.Enter(device);

        // The scope's host has no engine: the device's engine is not the framework's to take.
        var e = Assert.Throws<InvalidOperationException>(() => NativeProxyUtility.NativeProxyParent);
        Assert.Contains("needs the engine, but the framework's host (HeadlessHost) has none", e.Message);
        Assert.Null(engine.Find(NativeProxyUtility.NativeProxyParentName));

        HostEnvironment.Current = new EngineHost(engine, developmentBuild: false);
        Assert.Same(engine, NativeProxyUtility.NativeProxyParent.Engine);
    }

    /// <summary>A headless back-end under another name, saying of its window what it is told.</summary>
    private sealed class StandInBackend(bool hasWindow) : IPlatformBackend
    {
        private readonly HeadlessBackend _inner = new();

        public string Name => "stand-in";

        public bool HasWindow => hasWindow;

        public int ScreenWidth => _inner.ScreenWidth;

        public int ScreenHeight => _inner.ScreenHeight;

        public bool CloseRequested => _inner.CloseRequested;

        public void Open(EngineSettings settings) => _inner.Open(settings);

        public float BeginFrame(InputState input) => _inner.BeginFrame(input);

        public void Render(GameEngine engine) => _inner.Render(engine);

        public void SaveScreenshot(string path) => _inner.SaveScreenshot(path);

        public void Dispose() => _inner.Dispose();
    }
}
