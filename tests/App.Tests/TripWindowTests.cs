using System.Numerics;
using Driftwell.Engine;
using Driftwell.Game;

namespace Driftwell.App.Tests;

/// <summary>Raylib keeps one window per process: the tests that open one run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWindowCollection : ICollectionFixture<TripInAWindow>
{
    public const string Name = "Game window";
}

/// <summary>
/// What a player sees of a trip, read back from the window's screenshots: the ship on the water and the
/// first trip's tip, the "+N" of a closed loop, the sale with the harbour seen from the sea, then the
/// prompt to go on.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class TripWindowTests(TripInAWindow trip)
{
    /// <summary>Pixels in <paramref name="box"/> that pass <paramref name="test"/>.</summary>
    private static int Count(Texture shot, UiScreenRect box, Func<Color, bool> test)
    {
        var count = 0;
        for (var y = (int)box.Min.Y; y < (int)box.Max.Y; y++)
            for (var x = (int)box.Min.X; x < (int)box.Max.X; x++)
                if (test(shot.GetPixel(x, y))) count++;
        return count;
    }

    private static UiScreenRect Around(Vector3 screen, float half) =>
        new(new Vector2(screen.X - half, screen.Y - half), new Vector2(2 * half, 2 * half));

    private static bool IsWater(Color c) => c.B > c.R + 0.2f && c.B > 0.4f;

    private static bool IsSand(Color c) => c.R > c.B + 0.15f && c.G > c.B + 0.05f;

    private static bool IsWhite(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;

    private static bool Near(Color c, Color expected) =>
        MathF.Abs(c.R - expected.R) < 0.08f && MathF.Abs(c.G - expected.G) < 0.08f && MathF.Abs(c.B - expected.B) < 0.08f;

    [WindowFact]
    public void TheFirstTrip_ShowsTheShipOnTheWater_AndItsTipAtTheBottom()
    {
        var shot = trip.FirstTrip;
        // The white hull round the ship's point, open water a little way out to sea from it.
        Assert.True(Count(shot.Pixels, Around(shot.ShipOnScreen, 25), IsWhite) > 150, $"no white hull round the ship in {shot.File}");
        Assert.True(Count(shot.Pixels, Around(shot.SeawardOnScreen, 20), IsWater) > 1200, $"no water off the ship in {shot.File}");

        var tip = shot.Hint!;
        Assert.Equal(TripHint.FirstCastNet, tip.Text);
        Assert.True(Count(shot.Pixels, tip.Box, IsWhite) > 300, $"the tip \"{tip.Text}\" is not readable in {shot.File}");
    }

    [WindowFact]
    public void AClosedLoop_PopsItsValueInGold_AboveTheShip()
    {
        var shot = trip.Capture;
        var popup = shot.Popup;
        Assert.NotNull(popup);
        Assert.StartsWith("+", popup.Text);
        Assert.True(popup.Box.Max.Y < shot.ShipOnScreen.Y, "the value is not above the ship");
        Assert.True(Count(shot.Pixels, popup.Box, c => Near(c, popup.Color)) > 150, $"no gold \"{popup.Text}\" in {popup.Box} over the water in {shot.File}");
    }

    [WindowFact]
    public void TheSale_SaysSoldInGold_WithTheHarbourSeenFromTheSea()
    {
        var shot = trip.Sale;
        var sold = shot.Text!;
        Assert.StartsWith("Sold +", sold.Text);
        Assert.True(Count(shot.Pixels, sold.Box, c => Near(c, sold.Color)) > 300, $"\"{sold.Text}\" is not readable in {shot.File}");

        // From the sea: water between the camera and the ship, the beach beyond the quay, none of it in front.
        var seaward = Around(shot.SeawardOnScreen, 40);
        Assert.True(Count(shot.Pixels, seaward, IsWater) > 5000, $"no open water in front of the ship at port in {shot.File}");
        Assert.Equal(0, Count(shot.Pixels, seaward, IsSand));
        Assert.True(Count(shot.Pixels, Around(shot.InlandOnScreen, 15), IsSand) > 300, $"no beach beyond the quay in {shot.File}");
        Assert.True(shot.FarInlandOnScreen.Y < shot.ShipOnScreen.Y, "the land is not beyond the ship on the screen");
    }

    [WindowFact]
    public void AfterTheSale_TapToContinueIsShown_AndTheSaleHasGone()
    {
        var shot = trip.Continue;
        var prompt = shot.Text!;
        Assert.Equal(ContinuePrompt.Text, prompt.Text);
        Assert.True(prompt.Shown);
        Assert.True(Count(shot.Pixels, prompt.Box, IsWhite) > 200, $"\"{prompt.Text}\" is not readable in {shot.File}");
        Assert.False(shot.Finish!.Shown);
    }
}
