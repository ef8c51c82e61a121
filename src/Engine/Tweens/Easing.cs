/*
 * Turns linear progress into eased progress with one stateless formula per curve, which
 * Tween.Advance uses for each step before the last.
 */
namespace Driftwell.Engine;

internal static class Easing
{
    /// <summary>Eased progress for linear progress <paramref name="t"/> in [0, 1]; 0 and 1 map to themselves exactly.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            // Both halves give 0.5 at t = 0.5, so the value does not jump where the formula
            // changes.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                var u = 1 - t;
                return 1 - u * u * u;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4 * t * t * t;
                var u = 1 - t;
                return 1 - 4 * u * u * u;
            }
            case Ease.OutBack:
            {
                const float c1 = 1.70158f;
                const float c3 = c1 + 1;
                var u = t - 1;
                // u runs from -1 up to 0; the result peaks near 1.1 at t of about 0.58, so callers
                // must accept progress above 1.
                return 1 + c3 * u * u * u + c1 * u * u;
            }
            default: return t;
        }
    }
}
