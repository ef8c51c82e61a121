namespace Velmora.Utility;

public static partial class ThreadUtility
{
    internal const string OutcomeSuccess = "Success";
    internal const string OutcomeAborted = "Aborted";
    internal const string OutcomeAbortedNested = "Aborted with nested exception";
    internal const string OutcomeUnexpected = "Unexpected error";

    /// <summary>
    /// Runs <paramref name="targetMethod"/> on a new thread named after it and returns the thread at once.
    /// The outcome is logged; <paramref name="callback"/>, if given, runs afterwards on that same thread,
    /// also after a failure. Wrap main-thread work in <see cref="ExecuteOnMainThread"/>.
    /// </summary>
    public static Thread RunMethodInThread(Action? targetMethod, Action? callback = null)
    {
        var thread = new Thread(() => RunWorker(targetMethod?.Method.Name, targetMethod is null ? null : () => targetMethod(), callback))
        {
            Name = ThreadName(targetMethod),
            IsBackground = true,
        };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// The same for a method that returns a task: the worker waits for the task and takes its outcome
    /// when it completes.
    /// </summary>
    public static Thread RunMethodInThreadAsync(Func<Task>? targetMethod, Action? callback = null)
    {
        var thread = new Thread(() => RunWorker(targetMethod?.Method.Name, targetMethod is null ? null : () => WaitFor(targetMethod), callback))
        {
            Name = ThreadName(targetMethod),
            IsBackground = true,
        };
        thread.Start();
        return thread;
    }

    private static string ThreadName(Delegate? target) => target?.Method.Name ?? "ThreadUtility worker";

    private static void WaitFor(Func<Task> targetMethod)
    {
        var task = targetMethod();
        // A method that hands back no task has nothing left to wait for.
        task?.GetAwaiter().GetResult();
    }

    private static void RunWorker(string? name, Action? body, Action? callback)
    {
        if (body is null || name is null)
        {
            Log.Error("Target method passed to the thread is null");
            return;
        }

        Log.InfoFormat("[Thread / {0}] Started", name);
        string outcome;
        try
        {
            body();
            outcome = OutcomeSuccess;
        }
        catch (Exception e) when (IsAbort(e))
        {
            // Threads cannot be aborted from outside on this runtime; an interrupt is the nearest thing,
            // and an abort that carries the exception it cut short counts as nested.
            if (e.InnerException is null)
            {
                Log.Error("Thread aborted while executing " + name);
                outcome = OutcomeAborted;
            }
            else
            {
                Log.Error("Thread aborted with nested exception while executing " + name);
                outcome = OutcomeAbortedNested;
            }
        }
        catch (Exception e)
        {
            Log.Error("Exception while executing thread:\n" + e);
            outcome = OutcomeUnexpected;
        }

        Log.InfoFormat("[Thread / {0}] Result: {1}", name, outcome);

        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // Nothing above this thread would see it: an unhandled exception here ends the process.
            Log.Error("Exception while executing thread:\n" + e);
        }
    }

    private static bool IsAbort(Exception e) => e is ThreadInterruptedException or ThreadAbortException;

    private static void LogNeverDispatched() => Log.Warning(NeverDispatchedWarning);
}
