/*
 * Exercises the worker threads that ThreadUtility starts: the lines logged at start and end, the
 * thread the callback runs on, and how failures, interrupts and a null target are reported. The
 * outcome theory passes method names as strings, and a switch turns each name back into a
 * delegate. Each test opens a HostScope first, so that log lines are captured, and joins the
 * worker before reading them.
 */
using Driftwell.Engine;
using Velmora.Utility;

namespace Velmora.Tests.Threading;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the log is
/// captured through shared static state.
/// </summary>
[Collection(FrameworkStatics.Name)]
public sealed class WorkerThreadTests
{
    private static void Succeeds() { }

    private static void Throws() => throw new InvalidOperationException("worker broke");

    private static void Interrupted() => throw new ThreadInterruptedException();

    /// <summary>
    /// The inner exception is the only difference from Interrupted, and it must change the outcome
    /// to "Aborted with nested exception".
    /// </summary>
    private static void InterruptedWhileHandling() =>
        throw new ThreadInterruptedException("cut short", new InvalidOperationException("was handling this"));

    /// <summary>
    /// The delay leaves the task unfinished when the method returns, so "Success" can be right only
    /// if the worker waits for the task.
    /// </summary>
    private static async Task SucceedsLater() => await Task.Delay(20);

    private static async Task ThrowsLater()
    {
        await Task.Delay(20);
        throw new InvalidOperationException("task broke");
    }

    /// <summary>
    /// The third value is just the start of the expected error, because a stack trace may follow
    /// it. Null means that no error line may appear.
    /// </summary>
    public static TheoryData<string, string, string?> Outcomes => new()
    {
        { nameof(Succeeds), "Success", null },
        { nameof(Throws), "Unexpected error", "Exception while executing thread:\nSystem.InvalidOperationException: worker broke" },
        { nameof(Interrupted), "Aborted", "Thread aborted while executing Interrupted" },
        { nameof(InterruptedWhileHandling), "Aborted with nested exception", "Thread aborted with nested exception while executing InterruptedWhileHandling" },
        { nameof(SucceedsLater), "Success", null },
        { nameof(ThrowsLater), "Unexpected error", "Exception while executing thread:\nSystem.InvalidOperationException: task broke" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void RunMethodInThread_LogsStartAndOutcome_ThenRunsCallbackOnTheWorker(string method, string outcome, string? errorStart)
    {
        using var scope = new HostScope();
        int? callbackThread = null;
        Action callback = () => callbackThread = Environment.CurrentManagedThreadId;

        var thread = method switch
        {
            nameof(SucceedsLater) => ThreadUtility.RunMethodInThreadAsync(SucceedsLater, callback),
            nameof(ThrowsLater) => ThreadUtility.RunMethodInThreadAsync(ThrowsLater, callback),
            nameof(Succeeds) => ThreadUtility.RunMethodInThread(Succeeds, callback),
            nameof(Throws) => ThreadUtility.RunMethodInThread(Throws, callback),
            nameof(Interrupted) => ThreadUtility.RunMethodInThread(Interrupted, callback),
            _ => ThreadUtility.RunMethodInThread(InterruptedWhileHandling, callback),
        };
        // Joining makes the callback's write and both log lines complete before the checks, and
        // the time limit turns a hang into a failure.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        Assert.Equal(method, thread.Name);
        // A callback that never ran leaves null here and fails, so this also shows that it runs
        // after a throw or an interrupt.
        Assert.Equal(thread.ManagedThreadId, callbackThread);
        var info = scope.MessagesAt(LogLevel.Info);
        Assert.Equal([$"[Thread / {method}] Started", $"[Thread / {method}] Result: {outcome}"], info);
        var errors = scope.MessagesAt(LogLevel.Error);
        if (errorStart is null) Assert.Empty(errors);
        else Assert.StartsWith(errorStart, Assert.Single(errors));
    }

    [Fact]
    public void RunMethodInThread_InterruptedWhileBlocked_EndsAsAborted()
    {
        using var scope = new HostScope();
        using var entered = new ManualResetEventSlim();
        void Blocks()
        {
            entered.Set();
            Thread.Sleep(Timeout.Infinite);
        }

        var thread = ThreadUtility.RunMethodInThread(Blocks);
        entered.Wait();
        // An interrupt that lands between Set and Sleep is not lost: it stays pending until the
        // thread next blocks.
        thread.Interrupt();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        Assert.Contains($"[Thread / {thread.Name}] Result: Aborted", scope.MessagesAt(LogLevel.Info));
    }

    [Fact]
    public void RunMethodInThread_NullTarget_LogsAndRunsNothing()
    {
        using var scope = new HostScope();
        var called = false;

        var thread = ThreadUtility.RunMethodInThread(null, () => called = true);
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));

        Assert.False(called);
        // The message list is compared whole, so a null target must log neither a "Started" nor a
        // "Result" line.
        Assert.Equal(["Target method passed to the thread is null"], scope.Messages);
    }

    [Fact]
    public void RunMethodInThread_ReturnsBeforeTheWorkEnds()
    {
        using var scope = new HostScope();
        using var release = new ManualResetEventSlim();

        var thread = ThreadUtility.RunMethodInThread(() => release.Wait());

        // The work cannot end before release is set, so a live thread here shows that the call did
        // not wait for its target.
        Assert.True(thread.IsAlive);
        release.Set();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
    }
}
