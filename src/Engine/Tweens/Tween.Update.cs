/*
 * Moves a tween through its delay, a single read of the start value and the eased writes to its
 * target, until the end value is applied and Complete runs the callbacks.
 */
namespace Driftwell.Engine;

public sealed partial class Tween
{
    /// <summary>Advances by <paramref name="deltaTime"/>; false once the tween is over (completed, killed or orphaned).</summary>
    internal bool Advance(float deltaTime, EngineLog log)
    {
        if (!IsActive) return false;
        if (Owner is not null && (Owner.IsDestroyPending || Owner.IsDestroyed))
        {
            IsActive = false;
            return false;
        }
        _elapsed += deltaTime;
        if (_elapsed < _delay) return true;
        if (!_started)
        {
            _started = true;
            if (!_hasFrom) _from = _target.Read();
        }
        var running = _elapsed - _delay;
        // A zero duration is done on the first step past the delay, so the division below never
        // sees 0.
        var done = running >= _duration;
        var progress = done ? 1f : Easing.Evaluate(_ease, running / _duration);
        _target.Apply(_from, _to, progress);
        if (!done) return true;
        // Cleared before the callbacks run, so a From call inside one no longer moves the target.
        IsActive = false;
        Complete(log);
        return false;
    }

    private void Complete(EngineLog log)
    {
        try
        {
            // If this call throws, _onComplete is skipped and the exception is logged.
            _call?.Invoke();
            _onComplete?.Invoke();
        }
        catch (Exception e)
        {
            log.Exception(e, Owner);
        }
    }
}
