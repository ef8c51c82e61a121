using System.Numerics;

namespace Driftwell.Engine;

/// <summary>Starts tweens on transforms, fadable elements and value controls.</summary>
public static class TweenExtensions
{
    /// <summary>Animates the local scale to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Engine.Tweens.Add(TweenTarget.Scale(transform), transform.GameObject, to, duration);
    }

    /// <summary>Animates the local scale to the uniform scale <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        TweenScale(transform, new Vector3(to), duration);

    /// <summary>Animates the world position (screen pixels for UI elements) to <paramref name="to"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Engine.Tweens.Add(TweenTarget.Move(transform), transform.GameObject, to, duration);
    }

    /// <summary>Animates only the world height to <paramref name="y"/>; X and Z stay free for others to change.</summary>
    public static Tween TweenMoveY(this Transform transform, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Engine.Tweens.Add(TweenTarget.MoveY(transform), transform.GameObject, new Vector3(y, 0, 0), duration);
    }

    /// <summary>Animates the opacity to <paramref name="to"/>.</summary>
    public static Tween TweenFade(this IFadable target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var owner = target.GameObject;
        return owner.Engine.Tweens.Add(TweenTarget.Fade(target), owner, new Vector3(to, 0, 0), duration);
    }

    /// <summary>Animates the control's value to <paramref name="to"/>.</summary>
    public static Tween TweenValue(this IValueControl target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var owner = target.GameObject;
        return owner.Engine.Tweens.Add(TweenTarget.Value(target), owner, new Vector3(to, 0, 0), duration);
    }
}
