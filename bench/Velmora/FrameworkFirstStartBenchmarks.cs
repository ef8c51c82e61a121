using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Driftwell.Bench.Velmora;

/// <summary>
/// The framework's first start in a fresh process: each operation is a new process of the program in
/// FirstStart/ (built here first; it references what the app does) that builds a headless engine over
/// the shipped resources and then starts the framework once. The peer is the same process without the
/// framework start, so the difference is what the first start costs; the children also time the start
/// from inside, and the median of those readings is printed at the end of the run.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 20)]
public class FrameworkFirstStartBenchmarks
{
    private const string ChildName = "Driftwell.Velmora.FirstStart";
    private const string WithoutFramework = "without-framework";

    private readonly List<double> _inside = new();
    private readonly List<double> _jit = new();
    private readonly List<int> _methods = new();
    private string _child = null!;

    [GlobalSetup]
    public void Setup()
    {
        var project = Path.Combine(SourceFolder(), "FirstStart", "FirstStart.csproj");
        var (exitCode, output) = Dotnet($"build -c Release -v q -nologo \"{project}\" -t:Build -getProperty:TargetPath");
        _child = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.EndsWith(ChildName + ".dll", StringComparison.Ordinal)) ?? "";
        if (exitCode != 0 || !File.Exists(_child)) throw new InvalidOperationException($"Could not build {project}: {output}");
    }

    private static (int ExitCode, string Output) Dotnet(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_inside.Count == 0) return;
        static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// first start timed inside the child: median {Median(_inside):F1} ms (min {_inside.Min():F1}), of which JIT {Median(_jit):F1} ms for {_methods.Order().ElementAt(_methods.Count / 2)} methods, over {_inside.Count} processes"));
        _inside.Clear();
        _jit.Clear();
        _methods.Clear();
    }

    [Benchmark(Baseline = true, Description = "fresh process: headless engine, no framework")]
    public int NoFramework() => RunChild(WithoutFramework, record: false);

    [Benchmark(Description = "fresh process: headless engine, then FrameworkStartup.Start")]
    public int FirstStart() => RunChild("", record: true);

    private int RunChild(string mode, bool record)
    {
        var (exitCode, output) = Dotnet($"\"{_child}\" {mode}");
        if (exitCode != 0) throw new InvalidOperationException($"The child failed ({exitCode}): {output}");
        if (record)
        {
            var fields = output.Trim().Split(' ').Select(f => f.Split('=')).ToDictionary(f => f[0], f => f[1]);
            _inside.Add(double.Parse(fields["first-start-ms"], CultureInfo.InvariantCulture));
            _jit.Add(double.Parse(fields["jit-ms"], CultureInfo.InvariantCulture));
            _methods.Add(int.Parse(fields["jit-methods"], CultureInfo.InvariantCulture));
        }
        return exitCode;
    }
}
