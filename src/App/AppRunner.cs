using Driftwell.Device;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Profile;
using Driftwell.Device.Purchasing;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;
using Driftwell.Game.Replay;
using Velmora;
using Velmora.Advertisements;
using Velmora.Host;

namespace Driftwell.App;

/// <summary>Starts the engine on the chosen back-end, opens the scene and runs frames until told to stop.</summary>
internal static class AppRunner
{
    /// <summary>The product: the window's title and the name of its data folders and package archive.</summary>
    public const string ProductName = "Driftwell";

    /// <summary>Exit code of a run stopped by a bad option, before anything ran.</summary>
    public const int BadOption = 2;

    /// <summary>Runs what <paramref name="options"/> ask for; problems go to <paramref name="errors"/>. Gives the exit code.</summary>
    public static int Run(AppOptions options, TextWriter errors)
    {
        // The command line checks this too; a caller that built its options by hand gets the same answer.
        if (options.Input is not null && !options.Headless) return Refuse(errors, "--input replays a run headless; add --headless.");

        // What a replay reads and writes is opened first: a bad file stops the run before anything starts.
        ReplayScript? script = null;
        ReplayDumpFile? dump = null;
        if (options.Input is not null && !TryOpenReplay(options, errors, out script, out dump)) return BadOption;
        using (dump)
        {
            // A replay starts from an empty store unless told otherwise: stored progress would change the run.
            string? scratch = null;
            if (script is not null && (options.DataDir is null || options.CacheDir is null))
            {
                // The cache too: HOME's folders must not reach into a replay.
                scratch = Path.Combine(Path.GetTempPath(), "driftwell-replay-" + Guid.NewGuid().ToString("N"));
                options = options with
                {
                    DataDir = options.DataDir ?? Path.Combine(scratch, "data"),
                    CacheDir = options.CacheDir ?? Path.Combine(scratch, "cache"),
                };
            }
            // The run's thread is the framework's main thread, and the program's own main thread has no
            // synchronisation context: neither may a run started by a caller that has one (a test host's).
            // Awaits that capture it would send main-thread work to the caller's context, off this thread.
            var callerContext = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(null);
            try
            {
                return Run(options, ResolvePaths(options), script, dump, errors);
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(callerContext);
                if (scratch is not null) TryDelete(scratch, errors);
            }
        }
    }

    private static bool TryOpenReplay(AppOptions options, TextWriter errors, out ReplayScript? script, out ReplayDumpFile? dump)
    {
        dump = null;
        try
        {
            script = ReplayScript.Load(options.Input!);
        }
        catch (ReplayScriptException e)
        {
            script = null;
            errors.WriteLine($"--input {e.Message}");
            return false;
        }
        if (options.Dump is null) return true;
        try
        {
            dump = ReplayDumpFile.Create(options.Dump);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"--dump {options.Dump}: the dump cannot be written there ({e.Message}).");
            return false;
        }
    }

    private static int Run(AppOptions options, ApplicationPaths paths, ReplayScript? script, ReplayDumpFile? dump, TextWriter errors)
    {
        var seed = options.Seed ?? Environment.TickCount;
        var settings = new EngineSettings { Title = ProductName, Paths = paths, Seed = seed };

        using var backend = CreateBackend(options.Headless, out var replayInput);
        try
        {
            backend.Open(settings);
        }
        catch (InvalidOperationException e) when (backend.HasWindow)
        {
            // No display to draw on is the user's set-up, not a fault of the game: say it, no stack.
            errors.WriteLine(e.Message);
            return 1;
        }
        using var engine = new GameEngine(settings, backend);
        // Videos of the device's web views: decoded by the machine's ffmpeg in a window; a headless run decodes nothing.
        if (!options.Headless) UseVideoDecoder(engine);
        OpenLogFile(engine, paths.PersistentDataPath);
        engine.Log.Info($"{ProductName} starting ({backend.Name}); random seed {seed}.");

        // The desktop stands in for the phone's Java side; the framework reaches it through the device.
        using var device = new DesktopDevice(engine);
        DesktopDevice.Install(device);
        // In a window, links open in the desktop's browser and the settings intents its settings;
        // a headless run records them and starts nothing.
        if (backend.HasWindow) Driftwell.Device.Desktop.DesktopOpeners.Install(device);
        SeededGuid.Reseed(seed);
        ApplyDeviceProfile(device, engine, paths, options, replay: script is not null);
        // The window's stand-in for the phone's settings app (a replay flips it with its "device" event).
        LimitAdTrackingKey.Install(device);
        if (script is not null) ReplayDevice.Prepare(device, engine);

        // Chosen before the framework starts, so the configured addresses resolve to it from the first read.
        // --no-sdk: the SDK's facade stays unstarted and no publisher service runs (the yardstick of its cost).
        Driftwell.Game.TAMSUController.StartsSdk = !options.NoSdk;
        // The embedded service decrypts subscription reports with the SDK's own setting from the shipped document.
        var subscriptionKey = Kestrova.HyperCasual.TAMSU.ReadShippedLocalParameter(engine.Resources, Kestrova.HyperCasual.SubscriptionReporter.KeyParameter);
        var publisher = EmbeddedPublisher.Start(options.NoSdk ? EmbeddedPublisher.Off : options.Publisher, script is not null, paths.PersistentDataPath, engine.Log, subscriptionKey);
        DeviceLibraries.Configure(device, Path.Combine(paths.PersistentDataPath, AdvertisingSettings.DeviceFolderName), options.RemoteConfig, publisher);

        // The publisher's framework comes up before the first scene, as it does when a phone loads the app.
        // A replay's dump logs with one filter, every line, whatever the build kind: Debug and Release
        // give the same dump.
        FrameworkStartup.Start(engine, DevelopmentBuild || script is not null);
        RemoteConfigFirstFetch.Start();
        // The ad paths of the tester (its keys and the replays' asks); the facade starts the ads itself.
        AdTester.Install(engine);
        // The tester screen, made by the facade when remote configuration turns it on.
        var deviceFolder = Path.Combine(paths.PersistentDataPath, AdvertisingSettings.DeviceFolderName);
        TesterPanel.Install();
        TesterPanel.DevelopmentKey = DevelopmentBuild;
        TesterPanel.JournalLines = () => TesterJournals.Read(deviceFolder);
        TesterPanel.TestPurchase = () => DesktopStore.For(device).Purchase(PurchaseHandoff.TestProduct);
        TesterPanel.OpenAtStart = options.OpenTester;
        // The store's purchases reach the attribution provider through the app for now (see PurchaseHandoff).
        PurchaseHandoff.Create(engine, DesktopStore.For(device));
        DefaultAssetVariants.AddWhenStarted();

        if (script is not null)
        {
            var input = replayInput ?? throw new InvalidOperationException("A replay runs on the headless back-end, and that was not made.");
            var code = ReplayRunner.Play(engine, input, script, dump, options.Seconds, errors, new DesktopReplayDevice(device));
            Shutdown(engine);
            publisher.Stop();
            return code;
        }

        ScenePicker.Load(engine, options.Scene);

        var lastFrame = options.Frames;
        var lastTime = options.Seconds;
        while (!backend.CloseRequested)
        {
            engine.RunFrame();
            if (lastFrame is { } n && engine.FrameCount >= n) break;
            if (lastTime is { } s && engine.Time.RealtimeSinceStartup >= s) break;
        }

        if (options.Screenshot is not null)
        {
            backend.SaveScreenshot(options.Screenshot);
            engine.Log.Info($"Screenshot saved to {options.Screenshot}.");
        }
        Shutdown(engine);
        publisher.Stop();
        return 0;
    }

    /// <summary>
    /// The back-end the command line chose, made once here, with the seam a replay feeds its input
    /// through when that back-end has one (the headless one); nothing later asks which one it is.
    /// </summary>
    private static IPlatformBackend CreateBackend(bool headless, out IReplayInput? replayInput)
    {
        replayInput = null;
        if (!headless) return new RaylibBackend();
        var backend = new HeadlessBackend();
        replayInput = new HeadlessReplayInput(backend);
        return backend;
    }

    /// <summary>
    /// The device's settings: its profile in its folder (a replay's are the defaults with en_US), then
    /// what --device and --locale say for this run.
    /// </summary>
    private static void ApplyDeviceProfile(DesktopDevice device, GameEngine engine, ApplicationPaths paths, AppOptions options, bool replay)
    {
        var folder = Path.Combine(paths.PersistentDataPath, AdvertisingSettings.DeviceFolderName);
        var profile = replay ? ReplayDevice.Profile : DeviceProfile.LoadOrCreate(folder, engine.Log);
        // Checked by the command line already.
        foreach (var (key, value) in options.DeviceSettings) profile = profile.With(key, value);
        profile.ApplyTo(device, folder, engine.Random.Seed);
    }

    internal static void UseVideoDecoder(GameEngine engine)
    {
        if (Driftwell.Device.WebViews.FfmpegVideoDecoder.CreateIfPresent() is { } decoder) engine.VideoDecoder = decoder;
        else engine.Log.Info("ffmpeg is not on this machine: cross-promotion videos show a poster frame.");
    }

    private static int Refuse(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        return BadOption;
    }

    /// <summary>Debug builds are the development kind: the framework's logger shows every line.</summary>
#if DEBUG
    private const bool DevelopmentBuild = true;
#else
    private const bool DevelopmentBuild = false;
#endif

    private static void Shutdown(GameEngine engine)
    {
        engine.Quit();
        Core.Deinitialize();
    }

    private static ApplicationPaths ResolvePaths(AppOptions options)
    {
        var defaults = ApplicationPaths.Default(ProductName);
        return defaults with
        {
            PersistentDataPath = Full(options.DataDir) ?? defaults.PersistentDataPath,
            CachePath = Full(options.CacheDir) ?? defaults.CachePath,
            PackagedPath = Full(options.PackagedDir) ?? defaults.PackagedPath,
        };
    }

    public const string LogFileName = "Driftwell.log";

    /// <summary>The log file lives in the persistent folder; a folder that can't be written costs the file, not the run.</summary>
    private static void OpenLogFile(GameEngine engine, string folder)
    {
        var path = Path.Combine(folder, LogFileName);
        try
        {
            Directory.CreateDirectory(folder);
            var rotation = LogFileRotation.RotateIfLarge(path);
            engine.Log.OpenFile(path);
            if (rotation is { } note) engine.Log.Write(note.Level, note.Line, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Cannot write to the data folder {folder} ({e.Message}); this run keeps no log file and no progress.");
        }
    }

    private static void TryDelete(string folder, TextWriter errors)
    {
        try
        {
            // A run that wrote nothing there (say, no cache) never made it.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Could not remove the replay's scratch folder {folder}: {e.Message}");
        }
    }

    private static string? Full(string? path) => path is null ? null : Path.GetFullPath(path);
}
