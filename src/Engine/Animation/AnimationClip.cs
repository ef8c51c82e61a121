using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// A looping animation: a duration in game seconds and a function from normalised time (0 at the start,
/// 1 at the end of one loop) to the pose it gives its object. Clips hold no per-object state, so one clip
/// can drive any number of objects.
/// </summary>
public sealed class AnimationClip
{
    private readonly Func<float, AnimationPose> _sample;

    public AnimationClip(string name, float duration, Func<float, AnimationPose> sample)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(duration > 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Clip '{name}' needs a positive, finite duration in seconds.");
        Name = name;
        Duration = duration;
        _sample = sample ?? throw new ArgumentNullException(nameof(sample));
    }

    public string Name { get; }

    /// <summary>Seconds of game time for one loop.</summary>
    public float Duration { get; }

    /// <summary>The pose at a normalised time; any value is wrapped into one loop first (1.25 is 0.25).</summary>
    public AnimationPose Sample(float normalizedTime) => _sample(Wrap(normalizedTime));

    /// <summary>Wraps a normalised time into [0, 1).</summary>
    public static float Wrap(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime)) return 0f;
        var t = normalizedTime - MathF.Floor(normalizedTime);
        return t >= 1f ? 0f : t;
    }

    /// <summary>
    /// Floating up and down: the object rises by <paramref name="amplitude"/> a quarter of the way through,
    /// is back at its rest height at the half, lowest at three quarters. Pieces started at different
    /// normalised times bob out of step.
    /// </summary>
    public static AnimationClip VerticalBob(float amplitude, float period, string name = "MoveVertically") =>
        new(name, period, t => AnimationPose.Offset(new Vector3(0, amplitude * MathF.Sin(2f * MathF.PI * t), 0)));

    /// <summary>Rocking about the object's forward axis by up to <paramref name="degrees"/> either way, like a ship on the waves.</summary>
    public static AnimationClip Rock(float degrees, float period, string name = "Rock") =>
        new(name, period, t => new AnimationPose(
            Vector3.Zero,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad * MathF.Sin(2f * MathF.PI * t)),
            Vector3.One));

    public override string ToString() => $"{Name} ({Duration} s)";
}
