using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Velmora.FilteredLogger;

namespace Driftwell.Bench.Velmora;

/// <summary>
/// A message that needs its categories: two configurations accept it by severity and have categories,
/// so the call stack is walked, once for the message. Next to a bare <c>new StackFrame(1)</c>.
/// </summary>
[MemoryDiagnoser]
public class CategoryLogBenchmarks
{
    private Logger _logger = null!;

    [GlobalSetup]
    public void Setup() => _logger = CategorisedLogger.Create();

    [Benchmark(Baseline = true, Description = "new StackFrame(1)")]
    public StackFrame BareFrame() => new(1);

    [Benchmark(Description = "new StackTrace(1, false)")]
    public StackTrace BareTrace() => new(1, false);

    [Benchmark(Description = "Logger.Write with categories (2 configurations)")]
    public void WriteWithCategories() => _logger.Write(Severity.Warning, 5, "categorised line");
}
