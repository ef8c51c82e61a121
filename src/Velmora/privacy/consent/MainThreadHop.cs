using Velmora.Utility;

namespace Velmora.Consent;

/// <summary>
/// An await that continues on the main thread: at once when already there, else when the frame host
/// next pumps the main-thread queue. What a consent ask resumes through after a wait that may end on
/// the device's thread, so that its views and stores only ever touch engine objects from the main thread.
/// </summary>
public static class MainThreadHop
{
    public static Task Resume()
    {
        if (ThreadUtility.IsMainThread) return Task.CompletedTask;
        // Completed on the main thread with the continuation run right there, not sent to the pool.
        var resumed = new TaskCompletionSource();
        ThreadUtility.ExecuteOnMainThread(resumed.SetResult);
        return resumed.Task;
    }
}
