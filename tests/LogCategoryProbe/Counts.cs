using Driftwell.Engine;
using Velmora.FilteredLogger;

namespace Driftwell.LogCategoryProbe;

/// <summary>What reached the probe's output, by emitter, and how often each emitter was told its line would show.</summary>
public static class Counts
{
    public static long Loud;
    public static long Quiet;
    public static long LoudShown;
    public static long QuietShown;
}

/// <summary>Counts lines by their first word; keeps nothing else.</summary>
public sealed class CountingOutput : ILoggerOutput
{
    public void Log(string message, uint priority, Severity severity, GameObject? context) => Log(message, priority, severity);

    public void Log(string message, uint priority, Severity severity)
    {
        if (message.StartsWith("loud", StringComparison.Ordinal)) Counts.Loud++;
        else if (message.StartsWith("quiet", StringComparison.Ordinal)) Counts.Quiet++;
    }
}

/// <summary>The probe's only output: the quiet namespace lets nothing through, the loud one everything.</summary>
public sealed class ProbeOutputConfig : ILoggerOutputConfig
{
    public IReadOnlyList<CategoryConfig>? Categories { get; } =
    [
        new CategoryConfig("Driftwell.LogCategoryProbe.Quiet", Severity.None),
        new CategoryConfig("Driftwell.LogCategoryProbe.Loud", Severity.All),
    ];

    public Severity TypeFilter => Severity.All;

    public Type OutputProviderType => typeof(CountingOutput);

    public bool DisableBuiltInOutput => true;
}
