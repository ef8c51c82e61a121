using Driftwell.Device;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;
using Driftwell.Game.Replay;
using Velmora;
using Velmora.Host;

namespace Driftwell.App;

/// <summary>Starts the engine on the chosen back-end, opens the scene and runs frames until told to stop.</summary>
internal static class AppRunner
{
    public static int Run(AppOptions options)
    {
        // A replay starts from an empty store unless told otherwise: stored progress would change the run.
        string? scratch = null;
        if (options.Input is not null && options.DataDir is null)
        {
            scratch = Path.Combine(Path.GetTempPath(), "driftwell-replay-" + Guid.NewGuid().ToString("N"));
            options = options with { DataDir = scratch };
        }
        try
        {
            return Run(options, ResolvePaths(options));
        }
        finally
        {
            if (scratch is not null) TryDelete(scratch);
        }
    }

    private static int Run(AppOptions options, ApplicationPaths paths)
    {
        var seed = options.Seed ?? Environment.TickCount;
        var settings = new EngineSettings { Paths = paths, Seed = seed };

        using IPlatformBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        OpenLogFile(engine, paths.PersistentDataPath);
        engine.Log.Info($"Driftwell starting ({backend.Name}); random seed {seed}.");

        // The desktop stands in for the phone's Java side; the framework reaches it through the device.
        using var device = new DesktopDevice(engine);
        DesktopDevice.Install(device);

        // The publisher's framework comes up before the first scene, as it does when a phone loads the app.
        FrameworkStartup.Start(engine, DevelopmentBuild);

        if (options.Input is not null)
        {
            var code = ReplayRunner.Run(engine, (HeadlessBackend)backend, options.Input, options.Dump, options.Seconds, Console.Error);
            Shutdown(engine);
            return code;
        }

        ScenePicker.Load(engine, options.Scene);

        var lastFrame = options.Frames;
        var lastTime = options.Seconds;
        while (!backend.CloseRequested)
        {
            engine.RunFrame();
            if (lastFrame is { } n && engine.FrameCount >= n) break;
            if (lastTime is { } s && engine.Time.Time >= s) break;
        }

        if (options.Screenshot is not null)
        {
            backend.SaveScreenshot(options.Screenshot);
            engine.Log.Info($"Screenshot saved to {options.Screenshot}.");
        }
        Shutdown(engine);
        return 0;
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
        var defaults = ApplicationPaths.Default();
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

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not remove the replay's scratch folder {folder}: {e.Message}");
        }
    }

    private static string? Full(string? path) => path is null ? null : Path.GetFullPath(path);
}
