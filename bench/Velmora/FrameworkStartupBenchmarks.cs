using Driftwell.Engine;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Driftwell.Engine.Platform;
using Velmora;
using Velmora.Host;
using Velmora.Utility;

namespace Driftwell.Bench.Velmora;

/// <summary>
/// Framework start-up on a headless engine with the shipped configuration, as the application does it
/// (<see cref="FrameworkStartup.Start"/>: configuration, logger, service discovery over the type table,
/// ordering, creating and initialising the services of this build), then shut down so the next start
/// does it all again: the warm repeat. Next to the start-up of a process of this benchmark program. The
/// first start in a fresh process is <see cref="FrameworkFirstStartBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class FrameworkStartupBenchmarks
{
    private static int _starts;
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// framework starts in this process: {_starts}; type table builds: {ReflectionUtility.TableBuildCount}");
        _engine.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Benchmark(Description = "FrameworkStartup.Start + ShutDown (services of this build)")]
    public bool StartAndStop()
    {
        _starts++;
        FrameworkStartup.Start(_engine, developmentBuild: false);
        var started = Core.IsInitialized;
        if (!started) throw new InvalidOperationException("The framework did not start.");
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
