using Driftwell.Engine;

namespace Driftwell.Game.Tests.Stats;

/// <summary>
/// What a purchase leaves in the store, read back the way the next start reads it; owned ships are never
/// paid for twice; the shop's windows close when a trip starts.
/// </summary>
public sealed class SavedUpgradeTests
{
    private static GameRun WithCurrency(int currency, Action<GameEngine>? more = null) =>
        new(configure: c => c.objectsPerRow = 0, beforeLoad: e =>
        {
            e.Prefs.SetInt(StatKeys.CollectedCurrency, currency);
            more?.Invoke(e);
        });

    /// <summary>The upgrade, its stat's key, and whether the stat is stored as a float.</summary>
    public static TheoryData<string, string, bool> Upgrades => new()
    {
        { nameof(PlayerController.UpgradeSpeed), StatKeys.MovementSpeed, true },
        { nameof(PlayerController.UpgradeNetLength), StatKeys.NetLength, false },
        { nameof(PlayerController.UpgradeNetStrength), StatKeys.NetStrength, false },
        { nameof(PlayerController.UpgradeShipRange), StatKeys.ShipRange, true },
        { nameof(PlayerController.UpgradeShipStrength), StatKeys.ShipStrength, false },
        { nameof(PlayerController.UpgradeShipWeightCapacity), StatKeys.ShipWeightCapacity, true },
        { nameof(PlayerController.UpgradeCurrencyLevel), StatKeys.CurrencyLevel, false },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Upgrade_StoresTheRaisedStat_UnderItsKey(string operation, string statKey, bool storedAsFloat)
    {
        using var run = WithCurrency(100);
        var p = run.Player;
        var before = p.GetStat(statKey);

        typeof(PlayerController).GetMethod(operation)!.Invoke(p, null);

        var prefs = run.Engine.Prefs;
        Assert.True(p.GetStat(statKey) > before, $"{operation} did not raise {statKey}");
        Assert.True(prefs.HasKey(statKey), $"{statKey} was not stored");
        var stored = storedAsFloat ? prefs.GetFloat(statKey) : prefs.GetInt(statKey);
        Assert.Equal(p.GetStat(statKey), stored);
        // Every stat is stored with the purchase, the ones it did not change included.
        foreach (var other in StatKeys.Stats) Assert.True(prefs.HasKey(other), $"{other} was not stored with {operation}");
    }

    public static TheoryData<string> OwnedHow => new() { "bought in this run", "bought before" };

    [Theory]
    [MemberData(nameof(OwnedHow))]
    public void OwnedShip_ChosenAgain_IsNotPaidForAgain_EvenWhenAffordable(string owned)
    {
        using var run = WithCurrency(500, e =>
        {
            if (owned == "bought before") e.Prefs.SetInt("Trawler", 1);
        });
        var p = run.Player;
        var trawler = run.Game.Ships.Single(s => s.Template.Name == "Trawler");
        var skiff = run.Game.Ships.Single(s => s.Template.Name == "Skiff");
        if (owned == "bought in this run")
        {
            p.BuyShip(trawler.Price);
            p.ChooseShip(trawler.Template);
        }
        var currency = p.CollectedCurrency;
        Assert.Equal(owned == "bought in this run" ? 500 - trawler.Price : 500, currency);
        // As the menu does it: each ship's button sets that ship's price, then chooses it.
        p.BuyShip(skiff.Price);
        p.ChooseShip(skiff.Template);
        Assert.Equal("Skiff", p.CurrentShipName);

        p.BuyShip(trawler.Price);
        p.ChooseShip(trawler.Template);

        Assert.Equal("Trawler", p.CurrentShipName);
        Assert.Equal(currency, p.CollectedCurrency);
        Assert.Equal(currency.ToString(System.Globalization.CultureInfo.InvariantCulture), p.currencyText.Text);
        Assert.Equal(currency, run.Engine.Prefs.GetInt(StatKeys.CollectedCurrency, currency));
    }

    /// <summary>The buttons that open a window of the shop, in order, and the window they leave open.</summary>
    public static TheoryData<string[], string> OpenWindows => new()
    {
        { ["upgradeButton"], "upgrades" },
        { ["upgradeButton", "openShipMenuButton"], "ships" },
    };

    [Theory]
    [MemberData(nameof(OpenWindows))]
    public void TripStart_ClosesTheOpenShopWindow_AndHidesTheShopButton(string[] buttons, string open)
    {
        using var run = WithCurrency(0);
        var p = run.Player;
        foreach (var button in buttons) run.Click(button);
        Assert.Equal(open == "upgrades", p.upgradeWindow.ActiveSelf);
        Assert.Equal(open == "ships", p.shipUpgradeWindow.ActiveSelf);

        p.StartGame();
        run.Test.Frames(2);

        Assert.Equal(PlayerController.MovingState, run.State);
        Assert.False(p.upgradeWindow.ActiveSelf, "the upgrade window stayed open on the trip");
        Assert.False(p.shipUpgradeWindow.ActiveSelf, "the ship menu stayed open on the trip");
        Assert.False(p.upgradeButton.ActiveSelf);
    }
}
