using Velmora.Utility;

namespace Velmora.Consent;

/// <summary>
/// An await that continues on the main thread: at once when already there, else when the frame host
/// next pumps the main-thread queue. What a consent ask resumes through after a wait that may end on
/// the device's thread, so that its views and stores only ever touch engine objects from the main thread.
/// A hop the main thread completes before the caller awaits it lets the caller go on where it was:
/// callers check <see cref="ThreadUtility.IsMainThread"/> afterwards and hop again.
/// </summary>
public static class MainThreadHop
{
    public static Task Resume()
    {
        if (ThreadUtility.IsMainThread) return Task.CompletedTask;
        // Completed on the main thread with the continuation run right there, not sent to the pool.
        var resumed = new TaskCompletionSource();
        ThreadUtility.ExecuteOnMainThread(() => CompleteInline(resumed));
        return resumed.Task;
    }

    // An awaiter that does not capture its context runs inline only on a thread without a
    // synchronisation context; a main thread that has one (a test host's) would send it to the pool.
    private static void CompleteInline(TaskCompletionSource resumed)
    {
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            resumed.SetResult();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }
}
