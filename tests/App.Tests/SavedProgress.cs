using Driftwell.Engine;
using Driftwell.Game;

namespace Driftwell.App.Tests;

/// <summary>
/// What a store left by the game must satisfy whatever moment the game stopped at: every upgrade's stat
/// agrees with its cost (both count the same purchases), and the currency is the starting amount less
/// the price of every upgrade and ship the store says were bought. A save torn between its keys breaks one.
/// </summary>
internal static class SavedProgress
{
    private static readonly GamePalette Palette = new();
    private static readonly GameConfig Config = DriftwellTuning.Create(Palette);
    private static readonly ShipModels.Offer[] Ships = ShipModels.Create(Palette);

    private sealed record Upgrade(string StatKey, string CostKey, Func<PreferenceStore, int, string?> CheckStat);

    private static readonly Upgrade[] Upgrades =
    [
        new(StatKeys.MovementSpeed, StatKeys.SpeedCost, (s, k) => Float(s, StatKeys.MovementSpeed, Config.movementSpeed, Config.movementSpeedUpgrade, k)),
        new(StatKeys.NetLength, StatKeys.NetLengthCost, (s, k) => Int(s, StatKeys.NetLength, Config.netLength, Config.netLengthUpgrade, k)),
        new(StatKeys.NetStrength, StatKeys.NetStrengthCost, (s, k) => Int(s, StatKeys.NetStrength, Config.netStrength, Config.netStrengthUpgrade, k)),
        new(StatKeys.ShipRange, StatKeys.ShipRangeCost, (s, k) => Float(s, StatKeys.ShipRange, Config.shipRange, Config.shipRangeUpgrade, k)),
        new(StatKeys.ShipStrength, StatKeys.ShipStrengthCost, (s, k) => Int(s, StatKeys.ShipStrength, Config.shipStrength, Config.shipStrengthUpgrade, k)),
        new(StatKeys.ShipWeightCapacity, StatKeys.ShipWeightCapacityCost, (s, k) => Float(s, StatKeys.ShipWeightCapacity, Config.shipWeightCapacity, Config.shipWeightCapacityUpgrade, k)),
        new(StatKeys.CurrencyLevel, StatKeys.CurrencyLevelCost, (s, k) => Int(s, StatKeys.CurrencyLevel, Config.currencyLevel, Config.currencyLevelUpgrade, k)),
    ];

    /// <summary>The names of the buttons that buy the upgrades and the ships, as the scene has them.</summary>
    public static readonly string[] UpgradeButtons =
    [
        "upgradeSpeedButton", "upgradeNetLengthButton", "upgradeNetStrengthButton", "upgradeShipRangeButton",
        "upgradeShipStrengthButton", "upgradeShipWeightCapacityButton", "upgradeCurrencyLevelButton",
    ];

    public static IEnumerable<string> ShipButtons => Ships.Select(s => "ship" + s.Template.Name + "Button");

    public static int ShipCount => Ships.Length;

    /// <summary>What the store says was bought, and the groups that do not add up (one sentence each; none when the store is whole).</summary>
    public sealed record Tally(int Upgrades, int Ships, List<string> Torn);

    public static Tally Count(PreferenceStore store, int startingCurrency)
    {
        var torn = new List<string>();
        long paid = 0;
        var upgrades = 0;
        foreach (var upgrade in Upgrades)
        {
            var cost = store.GetInt(upgrade.CostKey, Config.upgradeCost);
            var steps = Math.DivRem(cost - Config.upgradeCost, Config.upgradeCostIncrease, out var rest);
            if (rest != 0 || steps < 0)
            {
                torn.Add($"{upgrade.CostKey}={cost} is no number of purchases");
                continue;
            }
            if (upgrade.CheckStat(store, steps) is { } wrong) torn.Add(wrong);
            upgrades += steps;
            // The n-th purchase (from 0) costs upgradeCost + n * upgradeCostIncrease.
            paid += (long)steps * Config.upgradeCost + (long)Config.upgradeCostIncrease * steps * (steps - 1) / 2;
        }
        var ships = Ships.Where(s => store.HasKey(s.Template.Name)).ToList();
        paid += ships.Sum(s => s.Price);
        var currency = store.GetInt(StatKeys.CollectedCurrency, startingCurrency);
        if (currency != startingCurrency - paid)
            torn.Add($"{StatKeys.CollectedCurrency}={currency}, but {startingCurrency} less what the stored upgrades and ships ({string.Join(", ", ships.Select(s => s.Template.Name))}) cost is {startingCurrency - paid}");
        return new Tally(upgrades, ships.Count, torn);
    }

    private static string? Int(PreferenceStore store, string key, int start, int step, int purchases)
    {
        var expected = start + step * purchases;
        var stored = store.GetInt(key, start);
        return stored == expected ? null : $"{key}={stored} after {purchases} purchases, not {expected}";
    }

    private static string? Float(PreferenceStore store, string key, float start, float step, int purchases)
    {
        // The game adds the step once per purchase, in float: the same sum is exact here.
        var expected = start;
        for (var i = 0; i < purchases; i++) expected += step;
        var stored = store.GetFloat(key, start);
        return stored == expected ? null : $"{key}={stored} after {purchases} purchases, not {expected}";
    }
}
