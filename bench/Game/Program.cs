using BenchmarkDotNet.Running;
using Driftwell.Bench.Game;

// "shot", "frames", "fps" and "alloc" open a window (run them under xvfb-run); anything else goes to BenchmarkDotNet.
return args.FirstOrDefault() switch
{
    "shot" => WindowRuns.Shot(args[1..]),
    "frames" => WindowRuns.Frames(args[1..]),
    "fps" => WindowRuns.Fps(args[1..]),
    "alloc" => WindowRuns.Alloc(args[1..]),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(CaptureBenchmark).Assembly).Run(args);
    return 0;
}
