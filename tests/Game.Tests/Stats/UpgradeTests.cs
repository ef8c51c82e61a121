/*
 * Covers the stat upgrades from purchase to restart: what each one raises and costs, when it is
 * refused, what the upgrade window shows, and what the store holds afterwards. Most tests start a
 * run through WithCurrency, buy by calling the player or clicking a button, and compare stats,
 * costs, texts and preferences. The expected numbers rest on the prices set in Tuning. The restart
 * tests open two runs one after the other over the same folder, and the last tests cover a wiped
 * store and broken stored values.
 */
using Driftwell.Engine;

namespace Driftwell.Game.Tests.Stats;

public class UpgradeTests
{
    /// <summary>
    /// Applied to every run in this class. With no pieces in the sea, purchases alone move the
    /// currency. A cost starts at 10 and grows by 15 with each purchase, so it goes 10, 25, 40; the
    /// literal amounts in the tests depend on these two values.
    /// </summary>
    private static void Tuning(GameConfig c)
    {
        c.objectsPerRow = 0;
        c.upgradeCost = 10;
        c.upgradeCostIncrease = 15;
    }

    /// <summary>
    /// Writes the currency on each start, before the game loads it. A run that reopens a folder to
    /// see what was saved must not use this, or it overwrites the saved amount.
    /// </summary>
    private static GameRun WithCurrency(int currency, string? root = null) =>
        new(configure: Tuning, root: root, beforeLoad: e => e.Prefs.SetInt(StatKeys.CollectedCurrency, currency));

    public static TheoryData<string, string, string> Upgrades => new()
    {
        { nameof(PlayerController.UpgradeSpeed), StatKeys.MovementSpeed, StatKeys.SpeedCost },
        { nameof(PlayerController.UpgradeNetLength), StatKeys.NetLength, StatKeys.NetLengthCost },
        { nameof(PlayerController.UpgradeNetStrength), StatKeys.NetStrength, StatKeys.NetStrengthCost },
        { nameof(PlayerController.UpgradeShipRange), StatKeys.ShipRange, StatKeys.ShipRangeCost },
        { nameof(PlayerController.UpgradeShipStrength), StatKeys.ShipStrength, StatKeys.ShipStrengthCost },
        { nameof(PlayerController.UpgradeShipWeightCapacity), StatKeys.ShipWeightCapacity, StatKeys.ShipWeightCapacityCost },
        { nameof(PlayerController.UpgradeCurrencyLevel), StatKeys.CurrencyLevel, StatKeys.CurrencyLevelCost },
    };

    /// <summary>
    /// Gives the configured size of one upgrade step for a stat. The last arm serves CurrencyLevel
    /// but also catches unknown keys, so a new stat needs its own arm here or it is measured
    /// against the wrong step.
    /// </summary>
    private static float Step(GameConfig c, string statKey) => statKey switch
    {
        StatKeys.MovementSpeed => c.movementSpeedUpgrade,
        StatKeys.NetLength => c.netLengthUpgrade,
        StatKeys.NetStrength => c.netStrengthUpgrade,
        StatKeys.ShipRange => c.shipRangeUpgrade,
        StatKeys.ShipStrength => c.shipStrengthUpgrade,
        StatKeys.ShipWeightCapacity => c.shipWeightCapacityUpgrade,
        _ => c.currencyLevelUpgrade,
    };

    /// <summary>
    /// Calls the upgrade by name, so it must be a public method without parameters. The names come
    /// from nameof in Upgrades, so a rename fails to compile instead of failing here. An exception
    /// inside the upgrade arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static void Buy(PlayerController p, string operation) =>
        typeof(PlayerController).GetMethod(operation)!.Invoke(p, null);

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Upgrade_BoughtTwice_RaisesTheStat_PaysEachCost_AndStoresEverything(string operation, string statKey, string costKey)
    {
        using var run = WithCurrency(100);
        var p = run.Player;
        var before = p.GetStat(statKey);
        var step = Step(run.Game.Config, statKey);

        Buy(p, operation);
        Buy(p, operation);

        // Compared to 4 decimals, because two float additions need not equal one addition of the
        // doubled step.
        Assert.Equal(before + 2 * step, p.GetStat(statKey), 4);
        // The second purchase costs 10 + 15 = 25, so 65 is left, and the next one would cost 40.
        Assert.Equal(100 - 10 - 25, p.CollectedCurrency);
        Assert.Equal(40, p.GetCost(costKey));
        Assert.Equal("65", p.currencyText.Text);
        var prefs = run.Engine.Prefs;
        // Read from the preferences and not the player: the purchase itself must have stored both
        // values, without a quit.
        Assert.Equal(65, prefs.GetInt(StatKeys.CollectedCurrency));
        Assert.Equal(40, prefs.GetInt(costKey));
        // Only the bought stat and its cost moved.
        foreach (var other in StatKeys.Costs.Where(k => k != costKey)) Assert.Equal(10, p.GetCost(other));
    }

    [Theory]
    [InlineData(10, false)] // equal to the cost is not enough
    [InlineData(9, false)]
    [InlineData(11, true)]
    public void Upgrade_NeedsStrictlyMoreCurrencyThanTheCost(int currency, bool bought)
    {
        using var run = WithCurrency(currency);
        var p = run.Player;
        var speed = p.MovementSpeed;
        p.UpgradeSpeed();
        // With 11, the purchase leaves 1 and the cost rises to 25; with 10 or 9 the currency,
        // speed and cost stay as they were. Ships differ here, as having exactly their price is
        // enough.
        Assert.Equal(bought ? currency - 10 : currency, p.CollectedCurrency);
        Assert.Equal(bought, p.MovementSpeed > speed);
        Assert.Equal(bought ? 25 : 10, p.GetCost(StatKeys.SpeedCost));
    }

    [Fact]
    public void FreshInstall_StartsFromTheConfiguredDefaults()
    {
        // Nothing is written before loading, so the stats come from the config and the currency
        // from its default of zero.
        using var run = new GameRun(configure: Tuning);
        var p = run.Player;
        var c = run.Game.Config;
        Assert.Equal(c.movementSpeed, p.MovementSpeed);
        Assert.Equal(c.netLength, p.NetLength);
        Assert.Equal(c.netStrength, p.NetStrength);
        Assert.Equal(c.shipRange, p.ShipRange);
        Assert.Equal(c.shipStrength, p.ShipStrength);
        Assert.Equal(c.shipWeightCapacity, p.ShipWeightCapacity);
        Assert.Equal(c.currencyLevel, p.CurrencyLevel);
        Assert.Equal(0, p.CollectedCurrency);
        Assert.All(StatKeys.Costs, k => Assert.Equal(10, p.GetCost(k)));
        Assert.Equal("0", p.currencyText.Text);
        Assert.Equal("0/10", p.garbageCollectedCounter.Text);
    }

    [Fact]
    public void CapacityUpgrade_RefreshesTheCargoCounter()
    {
        using var run = WithCurrency(50);
        run.Player.UpgradeShipWeightCapacity();
        // One step lifts the capacity from 10 to 15, and the text must follow without a piece
        // being collected.
        Assert.Equal("0/15", run.Player.garbageCollectedCounter.Text);
    }

    [Fact]
    public void UpgradeWindow_ButtonsBuy_AndShowUnaffordableUpgradesAsSuch()
    {
        // 30 is chosen so that one purchase at 10 leaves 20: too little for the raised cost of 25,
        // still enough for the upgrades at 10.
        using var run = WithCurrency(30);
        run.Click("upgradeButton");
        Assert.True(run.Player.upgradeWindow.ActiveSelf);
        Assert.True(run.Game.TryGetControl("upgradeNetLengthButton", out var netLength));
        Assert.True(netLength.Interactable);

        run.Click("upgradeNetLengthButton");
        Assert.Equal(20, run.Player.CollectedCurrency);
        Assert.Equal(run.Game.Config.netLength + run.Game.Config.netLengthUpgrade, run.Player.NetLength);
        // 20 left: the raised cost of 25 is out of reach, the others (10) are not.
        Assert.False(netLength.Interactable);
        // The control was looked up before the purchase and is read again here, so the label must
        // be updated in place.
        Assert.Equal("25", netLength.Label!.Text);
        Assert.Equal(UiKit.Refused, netLength.Label!.Color);
        Assert.True(run.Game.TryGetControl("upgradeSpeedButton", out var speed) && speed.Interactable);

        // A tap on a greyed button buys nothing.
        run.Click("upgradeNetLengthButton");
        Assert.Equal(20, run.Player.CollectedCurrency);

        // The ship menu replaces the upgrade window, and closing it leads back there; only
        // closeUpgradeButton leaves the shop.
        run.Click("openShipMenuButton");
        Assert.True(run.Player.shipUpgradeWindow.ActiveSelf);
        Assert.False(run.Player.upgradeWindow.ActiveSelf);
        run.Click("closeShipMenuButton");
        Assert.True(run.Player.upgradeWindow.ActiveSelf);
        run.Click("closeUpgradeButton");
        Assert.False(run.Player.upgradeWindow.ActiveSelf);
    }

    [Fact]
    public void Progress_SurvivesARestart()
    {
        // The folder is named here because TestEngine deletes a folder it made itself on Dispose.
        // One passed in is kept for the second run, so the test has to delete it.
        var root = Path.Combine(Path.GetTempPath(), "driftwell-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = WithCurrency(100, root))
            {
                first.Player.UpgradeNetStrength();
                first.Player.UpgradeNetStrength();
                first.Test.Close();
            }
            using var second = new GameRun(configure: Tuning, root: root);
            var p = second.Player;
            Assert.Equal(65, p.CollectedCurrency);
            // Two purchases add 2, which holds as long as netStrengthUpgrade is 1.
            Assert.Equal(second.Game.Config.netStrength + 2, p.NetStrength);
            Assert.Equal(40, p.GetCost(StatKeys.NetStrengthCost));
            Assert.Equal("65", p.currencyText.Text);
        }
        finally
        {
            // The second run is disposed when the try block ends, so its store is closed before
            // the folder goes.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Quit_SavesTheCurrency()
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameRun(configure: Tuning, root: root))
            {
                // Nothing saved the stats in this run yet; quitting must.
                Assert.False(first.Engine.Prefs.HasKey(StatKeys.MovementSpeed));
                first.Test.Close();
            }
            using var second = new GameRun(configure: Tuning, root: root);
            // The first run showed that starting up does not write this key, so finding it now
            // means the quit stored it.
            Assert.True(second.Engine.Prefs.HasKey(StatKeys.MovementSpeed));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ClearLocalStore_WipesTheWholeStore_BeforeLoading()
    {
        // The values below are written before the game loads, so they stand for an earlier install
        // that clearLocalStore has to wipe first.
        using var run = new GameRun(
            configure: c => { Tuning(c); c.clearLocalStore = true; },
            beforeLoad: e =>
            {
                e.Prefs.SetInt(StatKeys.CollectedCurrency, 500);
                e.Prefs.SetInt(StatKeys.NetLength, 99);
                // Not a stat key: its absence afterwards shows that the wipe reaches past the
                // player's own values.
                e.Prefs.SetString("consent_status_Analytics", "1");
            });
        Assert.Equal(0, run.Player.CollectedCurrency);
        Assert.Equal(run.Game.Config.netLength, run.Player.NetLength);
        Assert.False(run.Engine.Prefs.HasKey("consent_status_Analytics"));
    }

    [Theory]
    [InlineData(StatKeys.MovementSpeed, float.NaN)]
    [InlineData(StatKeys.ShipWeightCapacity, -3f)]
    public void BrokenStoredValue_FallsBackToTheDefault_WithAWarning(string key, float stored)
    {
        // One row stores a value that is not a number, the other a finite but negative one; both
        // must be rejected on loading.
        using var run = new GameRun(configure: Tuning, beforeLoad: e => e.Prefs.SetFloat(key, stored));
        // Knows just the two keys in the rows above; a row with another key needs its own default
        // here.
        var fallback = key == StatKeys.MovementSpeed ? run.Game.Config.movementSpeed : run.Game.Config.shipWeightCapacity;
        Assert.Equal(fallback, run.Player.GetStat(key));
        Assert.Contains(run.Test.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Stored value " + key, StringComparison.Ordinal));
    }
}
