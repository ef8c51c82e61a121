using System.Diagnostics;
using System.Globalization;
using Driftwell.Device;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Velmora;
using Velmora.Host;

namespace Driftwell.Bench.Velmora;

/// <summary>
/// The child process of the framework's first-start benchmark: a headless engine over the shipped
/// resources and, unless told "without-framework", the framework's first start in this process, timed
/// from inside. Prints one line: "first-start-ms=... jit-methods=... jit-ms=...".
/// </summary>
public static class FrameworkFirstStart
{
    public const string WithoutFramework = "without-framework";

    public static int Main(string[] args)
    {
        var startFramework = !args.Contains(WithoutFramework);
        var root = Path.Combine(Path.GetTempPath(), "velmora-first-start", Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root) };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        CopyResources(Path.Combine(settings.Paths.DataPath, "Resources"));
        // As the app has it when the framework starts: the desktop device installed, the game's library referenced.
        using var device = new DesktopDevice(engine);
        DesktopDevice.Install(device);
        GC.KeepAlive(typeof(Driftwell.Game.GameConfig));
        try
        {
            var methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
            var watch = Stopwatch.StartNew();
            if (startFramework)
            {
                FrameworkStartup.Start(engine, developmentBuild: false);
                if (!Core.IsInitialized) return 1;
            }
            watch.Stop();
            var methods = System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore;
            var jit = System.Runtime.JitInfo.GetCompilationTime() - jitBefore;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first-start-ms={watch.Elapsed.TotalMilliseconds:F2} jit-methods={methods} jit-ms={jit.TotalMilliseconds:F2}"));
            return 0;
        }
        finally
        {
            if (Core.IsInitialized) Core.ShutDown(clearServiceInstances: true);
            Directory.Delete(root, recursive: true);
        }
    }

    private static void CopyResources(string target)
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.GetFiles(resources, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(resources, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy, overwrite: true);
        }
    }
}
