/*
 * Exercises a bounded log of Java calls: which calls it keeps, whether it copies their arguments,
 * and how clearing and waiting behave. Each test builds its own log, so nothing is shared. Record
 * stores n as the only argument, so Arguments[0] tells a test which call it is looking at.
 */
using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java;

public sealed class JavaCallLogTests
{
    private static void Record(JavaCallLog log, int n) =>
        log.Record(JavaCallKind.Static, "com.example.Counter", "tick", [n], null, null, null);

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(100)] // past the ring's first size, so it grows before it wraps
    public void Log_KeepsOnlyTheMostRecentCalls_InOrder(int capacity)
    {
        var log = new JavaCallLog(capacity);
        for (var n = 0; n < 250; n++) Record(log, n);

        var kept = log.Snapshot();

        Assert.Equal(Enumerable.Range(250 - capacity, capacity), kept.Select(c => (int)c.Arguments[0]!));
        // Sequence numbers start at 1 while n starts at 0: with capacity 8 the kept arguments are
        // 242 to 249 and their sequences 243 to 250.
        Assert.Equal(Enumerable.Range(251 - capacity, capacity).Select(n => (long)n), kept.Select(c => c.Sequence));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    public void Arguments_AreTheValuesThatCrossed_EvenWhenTheCallersListIsReused(int count)
    {
        var log = new JavaCallLog();
        var arguments = Enumerable.Range(0, count).Select(n => (object?)("arg" + n)).ToArray();

        log.Record(JavaCallKind.Static, "com.example.Counter", "tick", arguments, null, null, null);
        // If the log held on to the caller's array, its arguments would now read "reused".
        Array.Fill(arguments, "reused");

        var call = Assert.Single(log.Snapshot());
        Assert.Equal(Enumerable.Range(0, count).Select(n => (object?)("arg" + n)), call.Arguments);
        // Read again by any route, it is the same call, so calls compare equal across reads.
        Assert.Same(call, Assert.Single(log.CallsTo("tick")));
        Assert.Same(call, Assert.Single(log.For("com.example.Counter", "tick")));
    }

    [Fact]
    public void Clear_EmptiesTheLog_AndTheCallsAfterItAreKeptInOrder()
    {
        var log = new JavaCallLog(capacity: 4);
        // Six calls in four slots make the log wrap before it is cleared.
        for (var n = 0; n < 6; n++) Record(log, n);

        log.Clear();
        Record(log, 10);
        Record(log, 11);

        Assert.Equal([10, 11], log.Snapshot().Select(c => (int)c.Arguments[0]!));
        Assert.Equal(11, log.WaitFor(c => (int)c.Arguments[0]! >= 11, TimeSpan.Zero)?.Arguments[0]);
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
        // Call 50 is the last one written, so it cannot be trimmed however late the wait starts.
        var found = log.WaitFor(c => (int)c.Arguments[0]! == 50, TimeSpan.FromSeconds(10));
        await writer;
        Assert.NotNull(found);
    }
}
