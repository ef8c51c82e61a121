/*
 * Checks the linear remapping of a value from one range to another, for int and float.
 */
using OrvoUtils.Extensions;

namespace Driftwell.Toolkit.Tests.Extensions;

public sealed class RemapTests
{
    /// <summary>
    /// An empty source range gives toMin, whatever the value. Values outside the source range are
    /// extrapolated, not clamped: 15 from 0..10 onto 0..100 gives 150. A reversed source range
    /// works as well: (5 - 10) * 100 / (0 - 10) = 50.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 0, 100, 50)]
    [InlineData(5, 3, 3, 7, 9, 7)]
    [InlineData(-4, 3, 3, 7, 9, 7)]
    [InlineData(0, 0, 10, 100, 0, 100)]
    [InlineData(10, 0, 10, 100, 0, 0)]
    // 2 * 1 / 3 truncates to 0; -2 * 1 / 3 truncates toward zero as well.
    [InlineData(1, 0, 3, 0, 2, 0)]
    [InlineData(-1, 0, 3, 0, 2, 0)]
    [InlineData(-2, 0, 3, 0, 2, -1)]
    [InlineData(15, 0, 10, 0, 100, 150)]
    [InlineData(5, 10, 0, 0, 100, 50)]
    public void IntRemap(int value, int fromMin, int fromMax, int toMin, int toMax, int expected) =>
        Assert.Equal(expected, value.Remap(fromMin, fromMax, toMin, toMax));

    /// <summary>
    /// The last row has a falling target range: 8 + 1 / 4 * (0 - 8) = 6.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(0.25f, 0f, 1f, -1f, 1f, -0.5f)]
    [InlineData(2f, 1f, 3f, 10f, 20f, 15f)]
    [InlineData(-1f, 0f, 1f, 0f, 10f, -10f)]
    [InlineData(1f, 0f, 4f, 8f, 0f, 6f)]
    public void FloatRemap(float value, float fromMin, float fromMax, float toMin, float toMax, float expected) =>
        Assert.Equal(expected, value.Remap(fromMin, fromMax, toMin, toMax), 1e-5f);
}
