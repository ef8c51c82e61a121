namespace OrvoUtils.Extensions;

public static class IntExtensions
{
    /// <summary>
    /// Maps <paramref name="value"/> from one range onto another in integer arithmetic; the division
    /// truncates toward zero. An empty source range (equal ends) maps everything to <paramref name="toMin"/>.
    /// </summary>
    public static int Remap(this int value, int fromMin, int fromMax, int toMin, int toMax)
    {
        if (fromMin == fromMax) return toMin;
        return toMin + (toMax - toMin) * (value - fromMin) / (fromMax - fromMin);
    }
}
