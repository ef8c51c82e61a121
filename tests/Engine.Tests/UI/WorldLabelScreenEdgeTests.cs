namespace Driftwell.Engine.Tests.UI;

/// <summary>A world label kept on screen is moved in from a side it would cross, and left alone elsewhere.</summary>
public sealed class WorldLabelScreenEdgeTests
{
    [Theory]
    // left, width, screen width, margin, left drawn
    [InlineData(100f, 200f, 540f, 8f, 100f)] // well inside: unchanged
    [InlineData(400f, 200f, 540f, 8f, 332f)] // past the right side: ends at the margin
    [InlineData(-50f, 200f, 540f, 8f, 8f)] // past the left side: starts at the margin
    [InlineData(-50f, 600f, 540f, 8f, 8f)] // wider than the screen: starts at the margin, its end cut
    [InlineData(332f, 200f, 540f, 8f, 332f)] // exactly at the right margin already
    public void KeptOnScreen_MovesTheTextInFromTheSideItCrosses(float left, float width, float screen, float margin, float expected) =>
        Assert.Equal(expected, WorldLabel.KeptOnScreen(left, width, screen, margin));
}
