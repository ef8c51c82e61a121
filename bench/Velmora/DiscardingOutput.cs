using Driftwell.Engine;
using Velmora.FilteredLogger;

namespace Driftwell.Bench.Velmora;

/// <summary>An output that keeps nothing, so the benchmarks measure the logger and not a sink.</summary>
public sealed class DiscardingOutput : ILoggerOutput
{
    public static long Written;

    public void Log(string message, uint priority, Severity severity, GameObject? context) => Written++;

    public void Log(string message, uint priority, Severity severity) => Written++;
}
