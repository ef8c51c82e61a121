using Driftwell.Engine;
using Velmora.Utility;

namespace Velmora.Web;

/// <summary>
/// Where the answers of the framework's network exchanges (HTTP responses, finished downloads) resume:
/// on the main thread, at the next pump in a normal run; in a replay
/// (<see cref="HoldForFrames"/>) a fixed number of frames after the request, in request order, the
/// frame waiting for an answer that is late, so the same input gives the same frames every run.
/// </summary>
public static class ResponseRelease
{
    private static HeldResponses? held;

    /// <summary>True once answers are held for fixed frames.</summary>
    public static bool IsHeld => Holder() is not null;

    // The holder of a run whose engine quit (a replay that ended, or one stopped before its first frame)
    // holds nothing any more: a later run in this process takes its answers at the next pump again.
    private static HeldResponses? Holder()
    {
        var holder = Volatile.Read(ref held);
        if (holder is not { Retired: true }) return holder;
        Forget(holder);
        return null;
    }

    /// <summary>From now on answers resume <paramref name="frames"/> frames after their request. Main thread, before the first request.</summary>
    public static void HoldForFrames(GameEngine engine, int frames)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var root = engine.CreateObject(HeldResponses.ObjectName);
        engine.DontDestroyOnLoad(root);
        var holder = root.AddComponent<HeldResponses>();
        holder.Attach(engine, frames);
        Volatile.Write(ref held, holder);
    }

    /// <summary>Answers resume at the next pump again; for tests.</summary>
    internal static void Free() => Volatile.Write(ref held, null);

    /// <summary>The holder's engine is going: answers resume at the next pump again, not on a holder nobody runs.</summary>
    internal static void Forget(HeldResponses holder) => Interlocked.CompareExchange(ref held, null, holder);

    /// <summary>Taken when a request goes out; its <see cref="ReleaseTicket.Release"/> runs the continuation where and when answers resume.</summary>
    public static ReleaseTicket Take() => Holder() is { } holder ? holder.Take() : new ReleaseTicket(null);

    /// <summary>
    /// <paramref name="exchange"/>'s outcome, completed on the main thread as answers resume: code that
    /// awaits it goes on there.
    /// </summary>
    public static Task<T> Run<T>(Func<Task<T>> exchange)
    {
        ArgumentNullException.ThrowIfNull(exchange);
        var ticket = Take();
        // Continuations run where the result is set: on the main thread, inline.
        var done = new TaskCompletionSource<T>();
        Task<T> work;
        try
        {
            work = exchange();
        }
        catch (Exception e)
        {
            work = Task.FromException<T>(e);
        }
        work.ContinueWith(t => ticket.Release(() =>
        {
            if (t.IsCompletedSuccessfully) done.TrySetResult(t.Result);
            else if (t.IsCanceled) done.TrySetCanceled();
            else done.TrySetException(t.Exception!.InnerExceptions);
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    /// <summary>Resumes a continuation on the main thread at the next pump (at once when already there).</summary>
    internal static void OnMainThread(Action continuation) => ThreadUtility.ExecuteOnMainThread(continuation);
}
