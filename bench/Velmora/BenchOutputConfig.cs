using Velmora.FilteredLogger;

namespace Driftwell.Bench.Velmora;

/// <summary>An output configuration of the benchmarks: a severity filter and optional categories, written nowhere.</summary>
public sealed class BenchOutputConfig : ILoggerOutputConfig
{
    public List<CategoryConfig>? CategoryList { get; init; }

    public IReadOnlyList<CategoryConfig>? Categories => CategoryList;

    public Severity TypeFilter { get; init; } = (Severity)int.MaxValue;

    public Type OutputProviderType => typeof(DiscardingOutput);

    public bool DisableBuiltInOutput => true;
}
