using System.Runtime.ExceptionServices;

namespace Velmora.Utility;

/// <summary>
/// Hands callbacks from any thread to the main thread, where they run at the next pump, and runs
/// pieces of work on new named threads with their outcome logged.
/// </summary>
/// <remarks>
/// The queue is a singly linked stack of immutable nodes: appending is one compare-and-swap on its
/// head (retried until it wins), taking is one exchange of the head with null. The pump walks the
/// taken stack into a buffer it owns and runs it backwards, so callbacks run in the order their appends
/// succeeded and the pump allocates nothing of its own once the buffer has grown to the largest batch.
/// </remarks>
public static partial class ThreadUtility
{
    internal const string NeverDispatchedWarning =
        "The main thread dispatcher method was never called. Make sure that the method ThreadUtility.InvokeAwaitingCallbacks is invoked, or that FrameHost service is installed for Host.";

    private static volatile bool wasDispatched;
    private static int mainThreadId = -1;
    private static Node? head;

    // Only the main thread pumps. A pump takes the buffer while it runs, so a pump started from one of
    // its callbacks (creating the frame host pumps, for one) works in a buffer of its own.
    private static Action[]? pumpBuffer = new Action[64];

    /// <summary>True once the queue has been pumped at least once.</summary>
    public static bool WasDispatched => wasDispatched;

    /// <summary>The managed identifier of the recorded main thread (-1 before it is recorded).</summary>
    public static int MainThreadId => Volatile.Read(ref mainThreadId);

    /// <summary>Records the calling thread as the main thread; called once as the application loads.</summary>
    public static void SetMainThreadId() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>The calling thread is the recorded main thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    /// <summary>Callbacks waiting for the next pump, in the order they were added.</summary>
    /// <remarks>Adding appends like <see cref="ExecuteOnMainThread"/> does from a worker; removing drops
    /// the most recently added pending occurrence of the callback, if any.</remarks>
    public static event Action AwaitingCallbacks
    {
        add => Append(value);
        remove => RemovePending(value);
    }

    /// <summary>Number of callbacks waiting for the next pump (a snapshot).</summary>
    public static int PendingCount
    {
        get
        {
            var count = 0;
            for (var node = Volatile.Read(ref head); node is not null; node = node.Next) count++;
            return count;
        }
    }

    /// <summary>
    /// Runs <paramref name="callback"/> on the main thread: at once when called there, otherwise at the
    /// next pump.
    /// </summary>
    public static void ExecuteOnMainThread(Action? callback)
    {
        if (callback is null) return;
        if (IsMainThread)
        {
            if (!wasDispatched) LogNeverDispatched();
            callback();
            return;
        }
        Append(callback);
    }

    /// <summary>
    /// The pump, run on the main thread once per frame: takes every pending callback in one atomic step
    /// and runs them in the order they were added. Callbacks added meanwhile wait for the next pump.
    /// </summary>
    /// <remarks>
    /// A callback that throws does not cost the others their turn: the batch has already left the queue,
    /// so every taken callback runs exactly once, and afterwards the failure goes to the per-frame caller
    /// (the exception itself for one failure, an <see cref="AggregateException"/> for several), which
    /// logs it.
    /// </remarks>
    public static void InvokeAwaitingCallbacks()
    {
        wasDispatched = true;
        var taken = Interlocked.Exchange(ref head, null);
        if (taken is null) return;

        var buffer = pumpBuffer ?? new Action[64];
        pumpBuffer = null;
        var count = 0;
        for (var node = taken; node is not null; node = node.Next)
        {
            if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            buffer[count++] = node.Callback;
        }

        Exception? first = null;
        List<Exception>? more = null;
        for (var i = count - 1; i >= 0; i--)
        {
            var callback = buffer[i];
            buffer[i] = null!;
            try
            {
                callback();
            }
            catch (Exception e)
            {
                if (first is null) first = e;
                else (more ??= new List<Exception> { first }).Add(e);
            }
        }
        pumpBuffer = buffer;

        if (more is not null) throw new AggregateException("Several main-thread callbacks failed in one pump.", more);
        if (first is not null) ExceptionDispatchInfo.Throw(first);
    }

    private static void Append(Action? callback)
    {
        if (callback is null) return;
        var node = new Node(callback);
        var current = Volatile.Read(ref head);
        while (true)
        {
            node.Next = current;
            var seen = Interlocked.CompareExchange(ref head, node, current);
            if (ReferenceEquals(seen, current)) return;
            current = seen;
        }
    }

    private static void RemovePending(Action? callback)
    {
        if (callback is null) return;
        while (true)
        {
            var current = Volatile.Read(ref head);
            var match = current;
            while (match is not null && !match.Callback.Equals(callback)) match = match.Next;
            if (match is null) return;

            // Nodes are never changed once published, so the part after the match is shared and the
            // part before it copied; the swap fails and retries if the queue moved meanwhile.
            var replacement = match.Next;
            if (!ReferenceEquals(current, match))
                replacement = CopyUntil(current!, match, replacement);
            if (ReferenceEquals(Interlocked.CompareExchange(ref head, replacement, current), current)) return;
        }
    }

    private static Node CopyUntil(Node from, Node stop, Node? tail)
    {
        var first = new Node(from.Callback);
        var last = first;
        for (var node = from.Next; !ReferenceEquals(node, stop); node = node!.Next)
        {
            var copy = new Node(node!.Callback);
            last.Next = copy;
            last = copy;
        }
        last.Next = tail;
        return first;
    }

    /// <summary>Forgets the recorded main thread and the pending callbacks; for tests that start over.</summary>
    internal static void ResetForTests()
    {
        Interlocked.Exchange(ref head, null);
        wasDispatched = false;
        Volatile.Write(ref mainThreadId, -1);
    }

    private sealed class Node(Action callback)
    {
        public readonly Action Callback = callback;

        // Written only before the node is published (and in copies that are not yet published).
        public Node? Next;
    }
}
