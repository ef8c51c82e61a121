using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// One running animation of a value over game time, or a delayed call. Made by the tween extension
/// methods or <see cref="TweenScheduler.DelayedCall"/>; configured fluently right after:
/// <c>label.TweenFade(1f, 0.5f).From(0f).OnComplete(...)</c>.
/// </summary>
/// <remarks>
/// Time counts from the frame after the tween was made. The start value is read when the delay has
/// passed, unless <see cref="From(float)"/> gave one (which is shown at once). The last update sets the
/// end value exactly, then the completion runs, once. A tween whose object is destroyed stops without
/// completing.
/// </remarks>
public sealed partial class Tween
{
    private readonly TweenTarget _target;
    private Vector3 _from;
    private Vector3 _to;
    private bool _hasFrom;
    private bool _started;
    private float _duration;
    private float _delay;
    private float _elapsed;
    private Ease _ease = Ease.Linear;
    private Action? _call;
    private Action? _onComplete;

    internal readonly int CreatedFrame;
    internal readonly GameObject? Owner;

    internal Tween(TweenTarget target, GameObject? owner, Vector3 to, float duration, int createdFrame)
    {
        if (!(duration >= 0) || !float.IsFinite(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, zero or more.");
        _target = target;
        Owner = owner;
        _to = to;
        _duration = duration;
        CreatedFrame = createdFrame;
        IsActive = true;
    }

    /// <summary>True until the tween completed or was killed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Seconds of game time the value takes to go from start to end.</summary>
    public float Duration => _duration;

    /// <summary>Starts from <paramref name="value"/> instead of the current value (a uniform scale for scale tweens), shown at once.</summary>
    public Tween From(float value)
    {
        var from = _target.Kind switch
        {
            TweenKind.Scale => new Vector3(value),
            TweenKind.Move => throw new InvalidOperationException("A move tween starts from a position; use From(Vector3)."),
            _ => new Vector3(value, 0, 0),
        };
        return SetFrom(from);
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, shown at once.</summary>
    public Tween From(Vector3 value)
    {
        if (_target.Kind is not (TweenKind.Scale or TweenKind.Move))
            throw new InvalidOperationException($"A {_target.Kind} tween animates one number; use From(float).");
        return SetFrom(value);
    }

    /// <summary>Waits <paramref name="seconds"/> of game time before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be a finite number of seconds, zero or more.");
        _delay = seconds;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween reaches its end (not when killed or when its object goes).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback ?? throw new ArgumentNullException(nameof(callback));
        return this;
    }

    /// <summary>Stops the tween where it is; its completion does not run.</summary>
    public void Kill() => IsActive = false;

    internal void SetCall(Action call) => _call = call;

    private Tween SetFrom(Vector3 from)
    {
        if (!IsActive) return this;
        _from = from;
        _hasFrom = true;
        _started = true;
        _target.Apply(_from, _to, 0f);
        return this;
    }
}
