/*
 * Covers buying and choosing ships: the price check, owned ships staying free, the menu taking
 * taps meant for what lies under it, and a purchase surviving a restart. The tests either call
 * BuyShip and then ChooseShip on the player or click the same path through the menu. They read the
 * outcome from the player, the stored preferences and the log. The currency is put in the store
 * before the game loads, so it arrives as a saved value would.
 */
using Driftwell.Engine;
namespace Driftwell.Game.Tests.Stats;

public class ShipMenuTests
{
    private static GameRun WithCurrency(int currency, string? root = null, Action<GameEngine>? more = null) =>
        new(configure: c => c.objectsPerRow = 0, root: root, beforeLoad: e =>
        {
            e.Prefs.SetInt(StatKeys.CollectedCurrency, currency);
            more?.Invoke(e);
        });

    private static ShipModels.Offer Offer(GameRun run, string name) => run.Game.Ships.Single(s => s.Template.Name == name);

    [Theory]
    [InlineData(120, true, 0)]    // exactly the price is enough for a ship
    [InlineData(150, true, 30)]
    [InlineData(119, false, 119)]
    public void BuyingAShip_NeedsItsPrice(int currency, bool bought, int left)
    {
        using var run = WithCurrency(currency);
        var trawler = Offer(run, "Trawler");
        // The order matters: BuyShip sets the price, and ChooseShip then charges it if the ship is
        // not owned yet.
        run.Player.BuyShip(trawler.Price);
        run.Player.ChooseShip(trawler.Template);

        Assert.Equal(left, run.Player.CollectedCurrency);
        Assert.Equal(bought, run.Engine.Prefs.HasKey("Trawler"));
        Assert.Equal(bought ? "Trawler" : "Skiff", run.Player.CurrentShipName);
        // A log line with the price, 120, is expected in all three rows, the refused purchase with
        // 119 included.
        Assert.Contains(run.Test.Lines, l => l.Message == "120");
    }

    [Fact]
    public void OwnedShip_IsNeverCharged_WhateverPriceIsSet()
    {
        using var run = WithCurrency(50, more: e => e.Prefs.SetInt("Catamaran", 1));
        // A price far above the 50 in hand: a charge would change the currency, and an
        // affordability check would leave the Skiff in use.
        run.Player.BuyShip(10_000);
        run.Player.ChooseShip(Offer(run, "Catamaran").Template);
        Assert.Equal(50, run.Player.CollectedCurrency);
        Assert.Equal("Catamaran", run.Player.CurrentShipName);
        run.Test.Frames(2);
        Assert.Equal("Catamaran", run.Player.playerCurrentShip!.Name);
        // Destroyed models may still be listed under the pivot, so only live ones count; two would
        // mean the old ship was left showing.
        Assert.Single(run.Player.shipPivot.Children, c => !c.GameObject.IsDestroyed);
    }

    [Fact]
    public void ShipMenu_CoversTheUpgradeButton_SoATapThereDoesNotOpenTheUpgradeWindowBehindIt()
    {
        using var run = WithCurrency(0);
        Assert.True(run.Game.TryGetControl("upgradeButton", out var upgrades));
        // Near the button's lower left corner: on the upgrade button, clear of the menu's own BACK button.
        var box = upgrades.Rect!.ScreenRect;
        // Screen Y grows downward, so Min.Y plus the height is the lower edge. The tap goes to a
        // point and not to a named control, so what lies on top receives it.
        var underneath = new System.Numerics.Vector2(box.Min.X + 6f, box.Min.Y + box.Size.Y - 6f);
        run.Click("upgradeButton");
        run.Click("openShipMenuButton");

        run.Tap(underneath);
        run.Test.Frames(3);

        Assert.True(run.Player.shipUpgradeWindow.ActiveSelf);
        Assert.False(run.Player.upgradeWindow.ActiveSelf);
    }

    [Fact]
    public void ShipPurchase_IsSavedWithItsPrice_SoARestartKeepsBoth()
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = WithCurrency(200, root))
            {
                first.Click("upgradeButton");
                first.Click("openShipMenuButton");
                first.Click("shipTrawlerButton");
                // 200 less the Trawler's price of 120.
                Assert.Equal(80, first.Player.CollectedCurrency);
                // Left without quitting (a crash or a kill): only what the purchase saved counts.
            }
            // Not made with WithCurrency, which would store 200 again and hide what the first run
            // saved.
            using var second = new GameRun(configure: c => c.objectsPerRow = 0, root: root);
            Assert.Equal(80, second.Player.CollectedCurrency);
            Assert.True(second.Player.OwnsShip("Trawler"));
            // The shown model is not stored: a restart shows the scene's ship.
            Assert.Equal("Skiff", second.Player.playerCurrentShip!.Name);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
