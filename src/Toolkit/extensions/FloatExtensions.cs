namespace OrvoUtils.Extensions;

public static class FloatExtensions
{
    /// <summary>
    /// Maps <paramref name="value"/> from one range onto another; values outside the source range map
    /// outside the target range. An empty source range divides by zero (an infinity or NaN).
    /// </summary>
    public static float Remap(this float value, float fromMin, float fromMax, float toMin, float toMax) =>
        (value - fromMin) * (toMax - toMin) / (fromMax - fromMin) + toMin;
}
