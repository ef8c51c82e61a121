/*
 * Tests the queue that carries callbacks to the main thread, without any engine: each test calls
 * the pump itself. A callback given to ExecuteOnMainThread runs at once on the main thread, while
 * one from a worker, or one added through the event, waits for a pump. Every test that touches the
 * queue opens its own scope first, which empties it and records the test's thread as the main one.
 * The tests fix the order of callbacks, what happens when they throw or pump again, and what
 * removal takes out.
 */
using Driftwell.Engine;
using Velmora.Utility;

namespace Velmora.Tests.Threading;

[Collection(FrameworkStatics.Name)]
public sealed class MainThreadDispatchTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ExecuteOnMainThread_OnMainThread_RunsBeforeReturning_WarnsOnlyUntilFirstPump(bool pumpedBefore, bool expectWarning)
    {
        using var scope = new HostScope();
        // A single pump, even of an empty queue, is enough to silence the warning.
        if (pumpedBefore) ThreadUtility.InvokeAwaitingCallbacks();
        var ran = false;

        ThreadUtility.ExecuteOnMainThread(() => ran = true);

        Assert.True(ran);
        Assert.Equal(0, ThreadUtility.PendingCount);
        Assert.Equal(expectWarning, scope.MessagesAt(LogLevel.Warning).Contains(ThreadUtility.NeverDispatchedWarning));
    }

    [Fact]
    public void ExecuteOnMainThread_FromWorker_WaitsForThePumpAndRunsOnMainThread()
    {
        using var scope = new HostScope();
        var mainId = Environment.CurrentManagedThreadId;
        int? ranOn = null;

        var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();

        // The worker has ended, so a null here proves that the callback was queued and not run on
        // the worker.
        Assert.Null(ranOn);
        Assert.Equal(1, ThreadUtility.PendingCount);
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(mainId, ranOn);
        Assert.Equal(0, ThreadUtility.PendingCount);
    }

    [Fact]
    public void ExecuteOnMainThread_NullCallback_IsIgnored()
    {
        using var scope = new HostScope();
        ThreadUtility.ExecuteOnMainThread(null);
        // Null is ignored on both ways in, the method and the event, and neither leaves an entry
        // for the pump to trip over.
        ThreadUtility.AwaitingCallbacks += null;
        Assert.Equal(0, ThreadUtility.PendingCount);
        Assert.Empty(scope.Messages);
    }

    [Fact]
    public void Pump_UnderContention_RunsEveryCallbackOnce_InAppendOrderPerThread()
    {
        using var scope = new HostScope();
        const int threads = 4;
        const int perThread = 20000;
        // A plain list is enough, although it is not thread-safe, because the callbacks that fill
        // it run only on the pumping thread.
        var seen = new List<(int Thread, int Seq)>(threads * perThread);
        // One place more than there are producers, so this thread joins the barrier and starts
        // pumping as they start appending.
        var start = new Barrier(threads + 1);
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // A for loop has one variable for all its turns, so without this copy a callback
                // run later would see a later number. The thread number t needs no copy, being a
                // parameter of the lambda.
                var seq = i;
                ThreadUtility.ExecuteOnMainThread(() => seen.Add((t, seq)));
            }
        })).ToList();
        producers.ForEach(p => p.Start());

        // Pump while the producers are still appending, as the frame loop would.
        start.SignalAndWait();
        while (producers.Any(p => p.IsAlive)) ThreadUtility.InvokeAwaitingCallbacks();
        // Picks up callbacks appended after the loop's last pump had taken its batch but before
        // the last producer ended.
        ThreadUtility.InvokeAwaitingCallbacks();

        Assert.Equal(threads * perThread, seen.Count);
        for (var t = 0; t < threads; t++)
        {
            var order = seen.Where(s => s.Thread == t).Select(s => s.Seq).ToList();
            // Order is promised only within one thread; how the threads interleave is left open.
            Assert.Equal(Enumerable.Range(0, perThread), order);
        }
    }

    [Fact]
    public void Pump_CallbacksAddedDuringThePump_WaitForTheNextOne()
    {
        using var scope = new HostScope();
        var log = new List<string>();
        ThreadUtility.AwaitingCallbacks += () =>
        {
            log.Add("first");
            ThreadUtility.AwaitingCallbacks += () => log.Add("added by first");
        };
        ThreadUtility.AwaitingCallbacks += () => log.Add("second");

        ThreadUtility.InvokeAwaitingCallbacks();
        // The callback added by the first one has to wait even behind an empty queue, so a
        // callback that queues itself again cannot keep one pump running for ever.
        Assert.Equal(["first", "second"], log);

        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(["first", "second", "added by first"], log);
    }

    [Fact]
    public void Pump_StartedFromACallback_LeavesTheOuterBatchIntact()
    {
        // Creating the frame host pumps, so a queued callback that starts the framework pumps inside a pump.
        using var scope = new HostScope();
        var log = new List<string>();
        ThreadUtility.AwaitingCallbacks += () => log.Add("a");
        ThreadUtility.AwaitingCallbacks += () =>
        {
            log.Add("nested pump");
            ThreadUtility.AwaitingCallbacks += () => log.Add("queued for the nested pump");
            ThreadUtility.InvokeAwaitingCallbacks();
        };
        ThreadUtility.AwaitingCallbacks += () => log.Add("c");
        ThreadUtility.AwaitingCallbacks += () => log.Add("d");

        ThreadUtility.InvokeAwaitingCallbacks();
        ThreadUtility.InvokeAwaitingCallbacks();

        // The nested pump runs only what was queued since the outer one took its batch, then the
        // outer one goes on with "c" and "d". The second pump adds nothing, so no callback was
        // left over or run twice.
        Assert.Equal(["a", "nested pump", "queued for the nested pump", "c", "d"], log);
    }

    [Fact]
    public void Pump_WhenCallbacksThrow_RunsTheRestOnce_ThenReportsEveryFailure()
    {
        using var scope = new HostScope();
        var log = new List<string>();
        ThreadUtility.AwaitingCallbacks += () => log.Add("a");
        ThreadUtility.AwaitingCallbacks += () => throw new InvalidOperationException("b failed");
        ThreadUtility.AwaitingCallbacks += () => log.Add("c");

        // Throws accepts only the exact type, so a lone failure has to come out as it was thrown,
        // not wrapped. It comes after the rest of the batch has run, as "c" in the log shows.
        var single = Assert.Throws<InvalidOperationException>(ThreadUtility.InvokeAwaitingCallbacks);
        Assert.Equal("b failed", single.Message);
        Assert.Equal(["a", "c"], log);

        // The batch is used up although it failed, so pumping again neither throws nor repeats
        // anything.
        ThreadUtility.InvokeAwaitingCallbacks();
        Assert.Equal(["a", "c"], log);

        ThreadUtility.AwaitingCallbacks += () => throw new InvalidOperationException("x");
        ThreadUtility.AwaitingCallbacks += () => log.Add("d");
        ThreadUtility.AwaitingCallbacks += () => throw new ArgumentException("y");
        // With two or more failures the pump wraps them in one exception, in the order in which
        // they were thrown.
        var several = Assert.Throws<AggregateException>(ThreadUtility.InvokeAwaitingCallbacks);
        Assert.Equal(["x", "y"], several.InnerExceptions.Select(e => e.Message));
        Assert.Equal(["a", "c", "d"], log);
    }

    [Fact]
    public void RemovingAwaitingCallback_DropsTheNewestPendingOccurrenceOnly()
    {
        using var scope = new HostScope();
        var log = new List<string>();
        Action a = () => log.Add("a");
        Action b = () => log.Add("b");
        Action never = () => log.Add("never");
        ThreadUtility.AwaitingCallbacks += a;
        ThreadUtility.AwaitingCallbacks += b;
        ThreadUtility.AwaitingCallbacks += a;
        ThreadUtility.AwaitingCallbacks += b;

        ThreadUtility.AwaitingCallbacks -= a;
        ThreadUtility.AwaitingCallbacks -= never;

        ThreadUtility.InvokeAwaitingCallbacks();
        // The queue was a, b, a, b. Dropping the newest a leaves a, b, b, whereas dropping the
        // oldest would leave b, a, b. Removing a callback that was never added changes nothing.
        Assert.Equal(["a", "b", "b"], log);
    }

    [Fact]
    public void IsMainThread_IsTrueOnlyOnTheRecordedThread()
    {
        using var scope = new HostScope();
        // Starts as true, so the false checked below can only have been written by the worker.
        var onWorker = true;
        var worker = new Thread(() => onWorker = ThreadUtility.IsMainThread);
        worker.Start();
        worker.Join();

        Assert.True(ThreadUtility.IsMainThread);
        Assert.False(onWorker);
    }
}
