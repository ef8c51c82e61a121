using System.Diagnostics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Velmora;
using Velmora.FilteredLogger;

namespace Driftwell.Bench.Velmora;

/// <summary>
/// The per-message cost of a message's categories: the stack capture, then the categories of the
/// logging method. Next to the capture alone (the floor) and to the way it was done before the
/// categories were cached per method: the prefixes of namespace, class and method built for every
/// message (a list and one substring per prefix).
/// </summary>
[MemoryDiagnoser]
public class CategoryWalkBenchmarks
{
    private Logger _logger = null!;

    [GlobalSetup]
    public void Setup() => _logger = CategorisedLogger.Create();

    [Benchmark(Baseline = true, Description = "new StackTrace(1, false) alone")]
    public StackTrace CaptureOnly() => new(1, false);

    [Benchmark(Description = "capture + categories built per message (before)")]
    public string[] BuiltPerMessage() => BuildPerMessage();

    [Benchmark(Description = "capture + categories cached per method (now)")]
    public string[] CachedPerMethod() => _logger.WorkOutCategories();

    [Benchmark(Description = "Logger.Write with categories (2 configurations)")]
    public void WriteWithCategories() => _logger.Write(Severity.Warning, 5, "categorised line");

    /// <summary>The walk as it was: the first frame outside the logger, then every prefix of its name built anew.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string[] BuildPerMessage()
    {
        var trace = new StackTrace(1, fNeedFileInfo: false);
        for (var i = 0; i < trace.FrameCount; i++)
        {
            var method = trace.GetFrame(i)?.GetMethod();
            var type = method?.DeclaringType;
            if (method is null || type is null || type == typeof(Log) || type == typeof(Logger)) continue;
            return Logger.CategoriesOf(type, method.Name);
        }
        return [];
    }
}
