using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java;

public sealed class JavaCallLogTests
{
    private static void Record(JavaCallLog log, int n) =>
        log.Record(JavaCallKind.Static, "com.example.Counter", "tick", [n], null, null, null);

    [Fact]
    public void Log_KeepsOnlyTheMostRecentCalls_InOrder()
    {
        var log = new JavaCallLog(capacity: 8);
        for (var n = 0; n < 100; n++) Record(log, n);
        var kept = log.Snapshot().Select(c => (int)c.Arguments[0]!).ToArray();
        Assert.InRange(kept.Length, 6, 8);
        Assert.Equal(Enumerable.Range(100 - kept.Length, kept.Length), kept);
    }

    [Fact]
    public async Task WaitFor_FindsACallRecordedWhileOlderOnesAreTrimmed()
    {
        var log = new JavaCallLog(capacity: 4);
        Record(log, 0);
        var writer = Task.Run(() =>
        {
            for (var n = 1; n <= 50; n++) Record(log, n);
        });
        var found = log.WaitFor(c => (int)c.Arguments[0]! == 50, TimeSpan.FromSeconds(10));
        await writer;
        Assert.NotNull(found);
    }
}
