/*
 * Gives every tween one way to read and write its animated value, whatever object holds it. A
 * factory pairs a kind with the object it needs, and Read and Apply switch on that kind. Values
 * travel as a Vector3, with single numbers in X. Tween reads the start value at most once, then
 * calls Apply with progress that is already eased.
 */
using System.Numerics;

namespace Driftwell.Engine;

internal enum TweenKind
{
    /// <summary>
    /// Has no object: Read gives zero and Apply writes nothing, so only the tween's callbacks have
    /// an effect.
    /// </summary>
    Call,
    Scale,
    Move,
    MoveY,
    Fade,
    Value,
}

/// <summary>What a tween writes to. A plain struct with a switch, so updating costs no delegate or allocation.</summary>
internal readonly struct TweenTarget
{
    public readonly TweenKind Kind;
    /// <summary>
    /// The factories set only the reference that matches Kind and leave the others null; the
    /// null-forgiving accesses below rely on that pairing.
    /// </summary>
    private readonly Transform? _transform;
    private readonly IFadable? _fadable;
    private readonly IValueControl? _control;

    private TweenTarget(TweenKind kind, Transform? transform = null, IFadable? fadable = null, IValueControl? control = null)
    {
        Kind = kind;
        _transform = transform;
        _fadable = fadable;
        _control = control;
    }

    public static TweenTarget Call() => new(TweenKind.Call);

    public static TweenTarget Scale(Transform t) => new(TweenKind.Scale, transform: t);

    public static TweenTarget Move(Transform t) => new(TweenKind.Move, transform: t);

    public static TweenTarget MoveY(Transform t) => new(TweenKind.MoveY, transform: t);

    public static TweenTarget Fade(IFadable f) => new(TweenKind.Fade, fadable: f);

    public static TweenTarget Value(IValueControl c) => new(TweenKind.Value, control: c);

    /// <summary>The current value; one-number targets use X.</summary>
    public Vector3 Read() => Kind switch
    {
        TweenKind.Scale => _transform!.LocalScale,
        TweenKind.Move => _transform!.Position,
        TweenKind.MoveY => new Vector3(_transform!.Position.Y, 0, 0),
        TweenKind.Fade => new Vector3(_fadable!.Alpha, 0, 0),
        TweenKind.Value => new Vector3(_control!.Value, 0, 0),
        _ => Vector3.Zero,
    };

    /// <summary>Writes the value at eased progress <paramref name="t"/>; at 1 it writes <paramref name="to"/> exactly.</summary>
    public void Apply(Vector3 from, Vector3 to, float t)
    {
        // The ends are picked by exact comparison, so rounding cannot leave the value slightly
        // off. Progress above 1 extrapolates: from 10 to 20 at 1.1 gives 21.
        var v = t == 1f ? to : t == 0f ? from : from + (to - from) * t;
        switch (Kind)
        {
            case TweenKind.Scale:
                _transform!.LocalScale = v;
                break;
            case TweenKind.Move:
                _transform!.Position = v;
                break;
            case TweenKind.MoveY:
                // Position is read again on each write so that X and Z changes made elsewhere
                // survive: (3, 5, 7) with v.X = 9 becomes (3, 9, 7).
                var p = _transform!.Position;
                _transform.Position = new Vector3(p.X, v.X, p.Z);
                break;
            case TweenKind.Fade:
                _fadable!.Alpha = v.X;
                break;
            case TweenKind.Value:
                _control!.Value = v.X;
                break;
        }
    }
}
