/*
 * Checks the alpha RaylibUiRenderer gives a single outline copy by working out how opaque eight
 * overlapping copies become.
 */
using Driftwell.Engine.Platform.Raylib;

namespace Driftwell.Engine.Tests.Rendering;

public sealed class TextOutlineTests
{
    private const int Copies = 8;

    /// <summary>
    /// Each copy lets 1 - alpha through, so the remainders multiply: 0.159 gives 1 - 0.841^8, about
    /// 0.75.
    /// </summary>
    private static float Stacked(float copyAlpha) => 1f - MathF.Pow(1f - copyAlpha, Copies);

    /// <summary>
    /// The expected value is outline times text squared: 0.75 * 0.5 * 0.5 = 0.1875.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 1f, 0.75f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.75f, 0.5f, 0.1875f)]
    [InlineData(0.75f, 0f, 0f)]
    public void OutlineCopies_StackToTheOutlineAlpha_FadingWithTheSquareOfTheText(float outline, float text, float expected)
    {
        var copy = RaylibUiRenderer.OutlineCopyAlpha(outline, text);
        Assert.Equal(expected, Stacked(copy), 3);
    }

    [Fact]
    public void HalfFadedText_HasAnOutlineFainterThanItself()
    {
        // Drawn at the outline's own alpha, eight copies piled up to almost opaque under a half-faded glyph.
        Assert.True(Stacked(RaylibUiRenderer.OutlineCopyAlpha(0.75f, 0.5f)) < 0.5f);
        // The plain product, for contrast: 1 - 0.625^8 is about 0.977.
        Assert.True(Stacked(0.75f * 0.5f) > 0.95f);
    }
}
