using Driftwell.Engine;

namespace Velmora.Host;

public sealed partial class FrameHostService
{
    internal const string CancelNotFoundWarning = "Could not find delegate. Impossible to cancel invokation.";

    public void InvokeAfter(Action callback, float seconds) => Schedule(callback, seconds, realtime: false);

    public void InvokeAfterRealtime(Action callback, float seconds) => Schedule(callback, seconds, realtime: true);

    /// <summary>
    /// Stops the waiting call last scheduled for <paramref name="callback"/>; an earlier one for the same
    /// callback keeps running.
    /// </summary>
    public void CancelInvokeAfter(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!invokeAfterCallbackMap.Remove(callback, out var waiting))
        {
            Log.Warning(CancelNotFoundWarning);
            return;
        }
        if (waiting.Routine is { } routine) behaviour?.StopRoutine(routine);
    }

    public Routine StartRoutine(IEnumerator<object?> routine) => StartWrapped(routine, null);

    public Routine StartRoutine(IEnumerator<object?> routine, Action<Routine> onEnd)
    {
        ArgumentNullException.ThrowIfNull(onEnd);
        return StartWrapped(routine, onEnd);
    }

    public void StopRoutine(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        routineWrappers.Remove(routine);
        behaviour?.StopRoutine(routine);
    }

    private void Schedule(Action callback, float seconds, bool realtime)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var host = Host;
        // Remembered before it starts, so a wait of zero, which calls back during the start itself, finds
        // and forgets its own entry instead of leaving a stale one behind.
        var waiting = new Waiting();
        invokeAfterCallbackMap[callback] = waiting;
        var routine = host.StartRoutine(Wait(callback, seconds, realtime, waiting, host.Engine.Time));
        if (!waiting.Fired) waiting.Routine = routine;
    }

    private IEnumerator<object?> Wait(Action callback, float seconds, bool realtime, Waiting waiting, EngineTime time)
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= seconds)
            {
                waiting.Fired = true;
                // A later InvokeAfter with the same callback owns the entry now; leave that one alone.
                if (invokeAfterCallbackMap.TryGetValue(callback, out var current) && ReferenceEquals(current, waiting))
                    invokeAfterCallbackMap.Remove(callback);
                callback();
                yield break;
            }
            elapsed += realtime ? time.UnscaledDeltaTime : time.DeltaTime;
            yield return null;
        }
    }

    private Routine StartWrapped(IEnumerator<object?> body, Action<Routine>? onEnd)
    {
        ArgumentNullException.ThrowIfNull(body);
        var host = Host;
        var wrapper = new RoutineWrapper(body, onEnd);
        var routine = host.StartRoutine(wrapper.Run(this));
        wrapper.Routine = routine;
        if (!wrapper.Ended) routineWrappers[routine] = wrapper;
        else onEnd?.Invoke(routine);
        return routine;
    }

    /// <summary>A scheduled call: its routine once started, and whether it has called back already.</summary>
    private sealed class Waiting
    {
        public Routine? Routine;
        public bool Fired;
    }

    /// <summary>Runs a routine to its end and then reports the end.</summary>
    private sealed class RoutineWrapper(IEnumerator<object?> body, Action<Routine>? onEnd)
    {
        public Routine? Routine;
        public bool Ended;

        public IEnumerator<object?> Run(FrameHostService service)
        {
            yield return body;
            Ended = true;
            if (Routine is null) yield break; // ended during the start call; the starter reports it
            service.routineWrappers.Remove(Routine);
            onEnd?.Invoke(Routine);
        }
    }
}
