namespace Velmora.Diagnostics;

/// <summary>
/// Named wall-clock timing marks for start-up and service initialisation. Used from the main thread.
/// The clock is a <see cref="System.TimeProvider"/> so tests can move it.
/// </summary>
public static class Performance
{
    private const float FrameSeconds = 0.016666668f;
    private static readonly Dictionary<string, long> Executions = new(StringComparer.Ordinal);

    public static TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Key → start time in wall-clock ticks of 100 ns.</summary>
    public static IReadOnlyDictionary<string, long> RegisteredExecutions => Executions;

    public static void StartExecution(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Executions.ContainsKey(key))
        {
            Log.WarningFormat("The key {0} already is measured. ignoring", key);
            return;
        }
        Executions[key] = TimeProvider.GetUtcNow().UtcTicks;
    }

    public static void EndExecution(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!Executions.Remove(key, out var started))
        {
            Log.WarningFormat("The key {0} already not being currently measured. ignoring", key);
            return;
        }
        var seconds = (TimeProvider.GetUtcNow().UtcTicks - started) / (double)TimeSpan.TicksPerSecond;
        Log.InfoFormat("Execution of {0} ended. Measured time: {1}. Approx: {2} 60FPS frames", key, seconds, seconds / FrameSeconds);
    }
}
