/*
 * Drives the static Performance class through normal use and misuse on a clock moved by hand, then
 * compares the exact log lines with those collected by a FrameworkScope. The clock goes into a
 * static property, so the previous one is put back in a finally block, even when a call throws.
 */
using Velmora.Tests.Host;
using Velmora.Diagnostics;

namespace Velmora.Tests.Utility;

[Collection(FrameworkCollection.Name)]
public class PerformanceTests
{
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void Marks_MeasureFromTheFirstStartAndOnlyLogMisuse()
    {
        using var scope = new FrameworkScope();
        var clock = new ManualClock();
        var previous = Performance.TimeProvider;
        Performance.TimeProvider = clock;
        try
        {
            Performance.StartExecution("load");
            clock.Now += TimeSpan.FromSeconds(0.25);
            // This second start is refused and does not restart the measurement, so the end sees
            // 0.25 + 0.25 = 0.5 seconds, about 30 frames of 0.016666668 seconds.
            Performance.StartExecution("load");
            clock.Now += TimeSpan.FromSeconds(0.25);
            Performance.EndExecution("load");
            Performance.EndExecution("load");
            Performance.EndExecution("never");
        }
        finally
        {
            Performance.TimeProvider = previous;
        }

        Assert.Equal(
        [
            "The key load already is measured. ignoring",
            $"Execution of load ended. Measured time: {0.5}. Approx: {0.5 / 0.016666668f} 60FPS frames",
            "The key load already not being currently measured. ignoring",
            "The key never already not being currently measured. ignoring",
        ], scope.Messages);
        Assert.False(Performance.RegisteredExecutions.ContainsKey("load"));
    }
}
