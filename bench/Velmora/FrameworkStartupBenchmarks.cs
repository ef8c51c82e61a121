using Driftwell.Engine;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Driftwell.Engine.Platform;
using Velmora;
using Velmora.Config;
using Velmora.Host;
using Velmora.Utility;

namespace Driftwell.Bench.Velmora;

/// <summary>
/// Framework start-up on a headless engine with the shipped configuration: service discovery over the
/// type table, ordering, creating and initialising the services of this build (and shutting them down,
/// so the next start does it all again). Next to the start-up of a process of this benchmark program.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class FrameworkStartupBenchmarks
{
    private GameEngine _engine = null!;
    private string _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root) };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        _engine = new GameEngine(settings, backend);
        _engine.Log.ToConsole = false;
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.GetFiles(resources, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(settings.Paths.DataPath, "Resources", Path.GetRelativePath(resources, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        FrameworkStartup.Start(_engine, developmentBuild: false);
        if (!Core.IsInitialized) throw new InvalidOperationException("The framework did not start.");
        Core.ShutDown(clearServiceInstances: true);
        _engine.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// type table builds in this process: {ReflectionUtility.TableBuildCount}");
        _engine.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Benchmark(Description = "Core.Initialize + ShutDown (services of this build)")]
    public bool StartAndStop()
    {
        ConfigTools.LoadConfig(forceReload: true);
        Core.Initialize();
        var started = Core.IsInitialized;
        Core.ShutDown(clearServiceInstances: true);
        _engine.EndFrame();
        return started;
    }

    [Benchmark(Baseline = true, Description = "process start-up (this program, listing nothing)")]
    public int ProcessStartup()
    {
        var program = typeof(Program).Assembly.Location;
        using var process = Process.Start(new ProcessStartInfo("dotnet", $"\"{program}\" --list flat --filter no-such-benchmark")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
