/*
 * Checks that the game's pause counts who holds it, not how often, and gives back the time scale
 * it found.
 */
using Driftwell.Device.Pause;

namespace Driftwell.Device.Tests.WebViews;

/// <summary>The device's one pause of the game, shared by its full-screen screens (mediated ads, cross-promotion ads).</summary>
public sealed class GamePauseTests : IDisposable
{
    private readonly WebViewDevice _d = new();

    public void Dispose() => _d.Dispose();

    [Fact]
    public void TwoOverlappingHolders_TheGameResumesWithTheExactScaleOnlyWhenTheLastLetsGo()
    {
        var pause = GamePause.For(_d.Device);
        var (mediated, crossPromo) = (new object(), new object());
        // A scale other than 1 shows that the old value is restored, not a default.
        _d.Engine.Time.TimeScale = 0.6f;

        pause.Hold(mediated);
        pause.Hold(crossPromo);
        // Holding twice with one object counts once, so its single release below is enough.
        pause.Hold(crossPromo);
        pause.Release(mediated);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, _d.Engine.Time.TimeScale);

        pause.Release(crossPromo);
        // A release by an object that holds nothing changes nothing.
        pause.Release(crossPromo);
        Assert.False(pause.IsPaused);
        Assert.Equal(0.6f, _d.Engine.Time.TimeScale);
    }
}
