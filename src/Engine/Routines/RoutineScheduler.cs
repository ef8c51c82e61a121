namespace Driftwell.Engine;

/// <summary>
/// Runs waiting routines. A routine runs at once up to its first wait, then resumes in the frame phase
/// that its wait names: after the frame calls (next frame, game or real seconds, conditions), after the
/// physics step, or at the end of the frame. A routine whose owner is destroyed or inactive stops.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();
    private bool _anyDone;

    internal RoutineScheduler(GameEngine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator<object?> body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine { Owner = owner };
        routine.Frames.Push(body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || routine.IsDone) return;
        routine.IsDone = true;
        _anyDone = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var routine in _routines)
            if (ReferenceEquals(routine.Owner, owner)) Stop(routine);
    }

    internal void ResumeFrame() => Resume(Phase.Frame);

    internal void ResumeFixedStep() => Resume(Phase.FixedStep);

    internal void ResumeEndOfFrame()
    {
        Resume(Phase.EndOfFrame);
        if (_anyDone)
        {
            _routines.RemoveAll(static r => r.IsDone);
            _anyDone = false;
        }
    }

    private enum Phase { Frame, FixedStep, EndOfFrame }

    private void Resume(Phase phase)
    {
        // Routines started while resuming have already run to their first wait: leave them for later.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsDone) continue;
            if (!OwnerAlive(routine))
            {
                Stop(routine);
                continue;
            }
            bool ready;
            try
            {
                ready = IsReady(routine, phase);
            }
            catch (Exception e)
            {
                // A condition that throws is the routine's own fault: it ends, the others go on.
                Fail(routine, e);
                continue;
            }
            if (ready) Advance(routine);
        }
    }

    private void Fail(Routine routine, Exception e)
    {
        _engine.Log.Exception(e, routine.Owner?.GameObject);
        Stop(routine);
    }

    private static bool OwnerAlive(Routine routine) =>
        routine.Owner is { IsDestroyPending: false, IsDestroyed: false } owner && owner.GameObject.ActiveInHierarchy;

    private bool IsReady(Routine routine, Phase phase)
    {
        var time = _engine.Time;
        return routine.Kind switch
        {
            Routine.WaitKind.NextFrame => phase == Phase.Frame && time.FrameCount > routine.WaitFrame,
            Routine.WaitKind.GameTime => phase == Phase.Frame && time.ExactTime >= routine.ResumeAt,
            Routine.WaitKind.RealTime => phase == Phase.Frame && time.ExactRealtime >= routine.ResumeAt,
            Routine.WaitKind.EndOfFrame => phase == Phase.EndOfFrame,
            Routine.WaitKind.FixedStep => phase == Phase.FixedStep,
            Routine.WaitKind.Until => phase == Phase.Frame && ((Func<bool>)routine.WaitObject!)(),
            Routine.WaitKind.While => phase == Phase.Frame && !((Func<bool>)routine.WaitObject!)(),
            Routine.WaitKind.Routine => phase == Phase.Frame && ((Routine)routine.WaitObject!).IsDone,
            _ => false,
        };
    }

    private void Advance(Routine routine)
    {
        while (true)
        {
            if (routine.IsDone) return;
            if (routine.Frames.Count == 0)
            {
                Stop(routine);
                return;
            }
            var top = routine.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(routine, e);
                return;
            }
            if (!moved)
            {
                routine.Frames.Pop();
                continue;
            }
            var time = _engine.Time;
            switch (top.Current)
            {
                case null:
                    // A wait begun before this frame's routine phase (in a start or frame call) must not end in it.
                    routine.Kind = Routine.WaitKind.NextFrame;
                    routine.WaitFrame = time.FrameCount;
                    return;
                case WaitForSeconds w:
                    routine.Kind = Routine.WaitKind.GameTime;
                    routine.ResumeAt = time.ExactTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    routine.Kind = Routine.WaitKind.RealTime;
                    routine.ResumeAt = time.ExactRealtime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    routine.Kind = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    routine.Kind = Routine.WaitKind.FixedStep;
                    return;
                case WaitUntil w:
                    routine.Kind = Routine.WaitKind.Until;
                    routine.WaitObject = w.Condition;
                    if (!Ask(routine, w.Condition, out var met)) return;
                    if (met) continue;
                    return;
                case WaitWhile w:
                    routine.Kind = Routine.WaitKind.While;
                    routine.WaitObject = w.Condition;
                    if (!Ask(routine, w.Condition, out var holds)) return;
                    if (!holds) continue;
                    return;
                case Routine other:
                    routine.Kind = Routine.WaitKind.Routine;
                    routine.WaitObject = other;
                    if (other.IsDone) continue;
                    return;
                case IEnumerator<object?> nested:
                    routine.Frames.Push(nested);
                    continue;
                default:
                    // A fault of that routine alone, like one it throws: it ends, the frame goes on.
                    _engine.Log.Error(
                        $"A waiting routine yielded {top.Current.GetType().Name}, which is not something it can wait for; it was stopped.",
                        routine.Owner?.GameObject);
                    Stop(routine);
                    return;
            }
        }
    }

    /// <summary>Asks a wait's condition; false (the routine stopped) when it throws.</summary>
    private bool Ask(Routine routine, Func<bool> condition, out bool value)
    {
        try
        {
            value = condition();
            return true;
        }
        catch (Exception e)
        {
            value = false;
            Fail(routine, e);
            return false;
        }
    }
}
