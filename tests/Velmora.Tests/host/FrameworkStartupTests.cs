/*
 * Starts the framework on a headless engine through FrameworkStartup.Start, once with the
 * configuration the build produced and then with configurations that cannot be read. The
 * constructor opens the back-end, creates the engine over a folder of its own and collects its log
 * lines, but each test must put its resources in place before calling Start. Core, ConfigTools and
 * the host are process-wide, so Dispose shuts down what was started and resets them.
 */
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Velmora;
using Velmora.Config;
using Velmora.FilteredLoggerConfigurator;
using Velmora.Host;
using Velmora.Input;
using Velmora.Utility;

namespace Velmora.Tests.Host;

[Collection(FrameworkCollection.Name)]
public sealed class FrameworkStartupTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velmora-startup-tests", Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _lines = new();
    private readonly GameEngine _engine;

    public FrameworkStartupTests()
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root) };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        _engine = new GameEngine(settings, backend);
        _engine.Log.ToConsole = false;
        // Attached before Start is called, so the lines of the start itself are collected.
        _engine.Log.AddListener(_lines.Add);
        // The digest is static and other tests replace it, so the build's own value is put back
        // before each test.
        ConfigTools.ExpectedHash = Velmora.Data.Config.ConfigHash.HashValue;
    }

    private string ResourcesFolder => Path.Combine(_engine.Paths.DataPath, "Resources");

    private void ShipBuiltResources()
    {
        // What the build copied beside the test assembly, the same files a player's build ships.
        var built = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.GetFiles(built, "*", SearchOption.AllDirectories))
        {
            // Keeps the subfolders: Core/config.json beside the tests becomes
            // Resources/Core/config.json under the engine's data path. The copy does not
            // overwrite, which is enough because each test has a fresh root.
            var target = Path.Combine(ResourcesFolder, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void Start_WithTheShippedConfigurationStartsEveryServiceAndPumpsTheMainThreadQueue()
    {
        ShipBuiltResources();

        FrameworkStartup.Start(_engine, developmentBuild: true);

        // A snapshot taken before any frame runs, so its last element is the last line written by
        // Start.
        var messages = _lines.Select(l => l.Message).ToList();
        Assert.True(ConfigTools.IsHashValid, "the build's digest must match the shipped file");
        Assert.True(Core.IsInitialized, string.Join("\n", messages));
        Assert.Equal("'Core' initialization finished with success.", messages[^1]);
        Assert.Contains($"Will initialize service synchronously: {typeof(LoggerConfiguratorService).FullName}", messages);
        Assert.DoesNotContain(_lines, l => l.Level == LogLevel.Error);
        Assert.IsType<LoggerConfiguratorService>(Core.LoggerConfigurator);
        Assert.IsType<InputService>(Core.Input);
        Assert.IsType<ActivityService>(Core.Activity);
        Assert.NotNull(Core.FrameHost);
        Assert.Equal(_engine.Paths.PersistentDataPath, Velmora.Host.Application.PersistentDataPath);

        // the frame host pumps what other threads queue
        var ranOn = -1;
        // The worker only queues the action. Join makes sure it is queued before the frame runs,
        // and ranOn changes from -1 to this thread's id only if the frame executes it here.
        var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        _engine.RunFrame();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);

        // the engine's pause call reaches the activity service through the frame host
        _engine.SetPaused(true);
        Assert.True(Core.Activity!.IsPaused);
    }

    /// <summary>
    /// Three ways to be unreadable: text that is not JSON, a property given twice, and an escape
    /// for half a surrogate pair, which is no valid text. Each must end in the same two errors and
    /// one failure event.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("""{"servicesFacade":{},"servicesFacade":{}}""")]
    [InlineData("""{"servicesFacade":{"remoteConfigHandlerTypeName":"\ud800"}}""")]
    public void Start_WithABrokenConfigurationLogsItAndEndsWithFailureThroughItsEvent(string text)
    {
        Directory.CreateDirectory(Path.Combine(ResourcesFolder, "Core"));
        File.WriteAllText(Path.Combine(ResourcesFolder, "Core", "config.json"), text);
        var failed = 0;
        void Failed() => failed++;
        // The event is static, so the handler is removed in the finally block. Otherwise it would
        // stay attached for later tests even when Start throws.
        Core.InitializationFailed += Failed;
        try
        {
            FrameworkStartup.Start(_engine, developmentBuild: false);
        }
        finally
        {
            Core.InitializationFailed -= Failed;
        }

        Assert.Contains(_lines, l => l.Level == LogLevel.Error && l.Message == "Corrupted config file. Check config.json.");
        Assert.Contains(_lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Core initialization failed. The configuration could not be read: ", StringComparison.Ordinal));
        Assert.Equal(1, failed);
        Assert.False(Core.IsInitialized);
        Assert.False(Core.IsInitializing);
        Assert.False(ConfigTools.IsHashValid);
    }

    public void Dispose()
    {
        // A failed start leaves nothing to shut down. After a successful one, the services stop
        // and the host is replaced while the engine still exists, and the engine is disposed last.
        if (Core.IsInitialized) Core.ShutDown(clearServiceInstances: true);
        FrameworkScope.ResetFramework();
        _engine.Dispose();
        try
        {
            // The folder may not exist if a test ended before writing anything, hence the
            // exception ignored below.
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
