namespace Driftwell.Game.Tests.Screens;

/// <summary>
/// The idle screen's privacy button, in the game alone (the app's replay tests open the settings through
/// it with the framework running): it is there between trips only, and a tap on it is its own, not the
/// upgrades button's it sits beside, nor the start of a trip.
/// </summary>
public class PrivacyButtonTests
{
    [Fact]
    public void OnTheIdleScreenOnly_AndATapOnItNeitherStartsATripNorOpensTheUpgrades()
    {
        using var run = new GameRun(configure: c => c.objectsPerRow = 0);
        var p = run.Player;
        Assert.True(run.Game.TryGetControl("privacyButton", out var privacy));
        Assert.True(privacy.GameObject.ActiveInHierarchy);

        // No consent service in a game without the framework: the tap is logged and changes nothing.
        run.Click("privacyButton");

        Assert.Equal(PlayerController.IdleState, run.State);
        Assert.False(p.upgradeWindow.ActiveSelf);

        run.StartTrip();
        run.Seconds(1f);
        Assert.False(privacy.GameObject.ActiveInHierarchy);
    }
}
