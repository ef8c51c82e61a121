using System.Globalization;
using System.Numerics;
using Driftwell.Engine;
using Driftwell.Engine.Audio;

namespace Driftwell.Game;

public sealed partial class PlayerController
{
    /// <summary>
    /// Reads the stats, the currency and the upgrade costs from the stored preferences, each falling back
    /// to its configured default when absent. With <c>clearLocalStore</c> set the whole store is wiped first.
    /// </summary>
    public void LoadStats()
    {
        var prefs = Engine.Prefs;
        if (config.clearLocalStore) prefs.DeleteAll();

        _movementSpeed = StoredFloat(StatKeys.MovementSpeed, config.movementSpeed);
        _netLength = StoredInt(StatKeys.NetLength, config.netLength);
        _netStrength = StoredInt(StatKeys.NetStrength, config.netStrength);
        _shipRange = StoredFloat(StatKeys.ShipRange, config.shipRange);
        _shipStrength = StoredInt(StatKeys.ShipStrength, config.shipStrength);
        _shipWeightCapacity = StoredFloat(StatKeys.ShipWeightCapacity, config.shipWeightCapacity);
        _currencyLevel = StoredInt(StatKeys.CurrencyLevel, config.currencyLevel);
        _collectedCurrency = StoredInt(StatKeys.CollectedCurrency, 0);

        _upgradeSpeedCost = StoredInt(StatKeys.SpeedCost, config.upgradeCost);
        _upgradeNetLengthCost = StoredInt(StatKeys.NetLengthCost, config.upgradeCost);
        _upgradeNetStrengthCost = StoredInt(StatKeys.NetStrengthCost, config.upgradeCost);
        _upgradeShipRangeCost = StoredInt(StatKeys.ShipRangeCost, config.upgradeCost);
        _upgradeShipStrengthCost = StoredInt(StatKeys.ShipStrengthCost, config.upgradeCost);
        _upgradeShipWeightCapacityCost = StoredInt(StatKeys.ShipWeightCapacityCost, config.upgradeCost);
        _upgradeCurrencyLevelCost = StoredInt(StatKeys.CurrencyLevelCost, config.upgradeCost);
    }

    // A stored value that no play of the game can produce (a broken or edited store) falls back to its
    // default with a warning rather than wrecking the ship's physics or the shop.
    private int StoredInt(string key, int fallback)
    {
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(key)) return fallback;
        var value = prefs.GetInt(key);
        if (value >= 0) return value;
        Engine.Log.Warning($"Stored value {key}={value} is below zero; using {fallback}.");
        return fallback;
    }

    private float StoredFloat(string key, float fallback)
    {
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(key)) return fallback;
        var value = prefs.GetFloat(key);
        if (float.IsFinite(value) && value >= 0) return value;
        Engine.Log.Warning($"Stored value {key}={value.ToString(CultureInfo.InvariantCulture)} is not a number of zero or more; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    /// <summary>Writes the stats, the currency and the costs (not the ship keys) and has the store write itself out.</summary>
    public void SaveStats() => SaveStats(Engine.Prefs.Batch());

    /// <summary>
    /// The stats, the currency and the costs join <paramref name="batch"/> and land with it in one
    /// transaction: a crash never keeps a raised stat without its paid currency, or the other way round.
    /// </summary>
    private void SaveStats(PreferenceBatch batch)
    {
        batch.SetFloat(StatKeys.MovementSpeed, _movementSpeed)
            .SetInt(StatKeys.NetLength, _netLength)
            .SetInt(StatKeys.NetStrength, _netStrength)
            .SetFloat(StatKeys.ShipRange, _shipRange)
            .SetInt(StatKeys.ShipStrength, _shipStrength)
            .SetFloat(StatKeys.ShipWeightCapacity, _shipWeightCapacity)
            .SetInt(StatKeys.CurrencyLevel, _currencyLevel)
            .SetInt(StatKeys.CollectedCurrency, _collectedCurrency)
            .SetInt(StatKeys.SpeedCost, _upgradeSpeedCost)
            .SetInt(StatKeys.NetLengthCost, _upgradeNetLengthCost)
            .SetInt(StatKeys.NetStrengthCost, _upgradeNetStrengthCost)
            .SetInt(StatKeys.ShipRangeCost, _upgradeShipRangeCost)
            .SetInt(StatKeys.ShipStrengthCost, _upgradeShipStrengthCost)
            .SetInt(StatKeys.ShipWeightCapacityCost, _upgradeShipWeightCapacityCost)
            .SetInt(StatKeys.CurrencyLevelCost, _upgradeCurrencyLevelCost)
            .Commit();
        Engine.Prefs.Save();
    }

    /// <summary>Pays <paramref name="price"/>, shows the new amount and saves everything.</summary>
    public void SaveUpgrade(int price)
    {
        _collectedCurrency -= price;
        currencyText.Text = FormatInt(_collectedCurrency);
        SaveStats();
        RaiseProgressChanged();
    }

    public void UpgradeSpeed() => Upgrade(ref _movementSpeed, config.movementSpeedUpgrade, ref _upgradeSpeedCost);

    public void UpgradeNetLength() => Upgrade(ref _netLength, config.netLengthUpgrade, ref _upgradeNetLengthCost);

    public void UpgradeNetStrength() => Upgrade(ref _netStrength, config.netStrengthUpgrade, ref _upgradeNetStrengthCost);

    public void UpgradeShipRange() => Upgrade(ref _shipRange, config.shipRangeUpgrade, ref _upgradeShipRangeCost);

    public void UpgradeShipStrength() => Upgrade(ref _shipStrength, config.shipStrengthUpgrade, ref _upgradeShipStrengthCost);

    public void UpgradeShipWeightCapacity()
    {
        if (!Upgrade(ref _shipWeightCapacity, config.shipWeightCapacityUpgrade, ref _upgradeShipWeightCapacityCost)) return;
        garbageCollectedCounter.Text = WeightCounterText();
    }

    public void UpgradeCurrencyLevel() => Upgrade(ref _currencyLevel, config.currencyLevelUpgrade, ref _upgradeCurrencyLevelCost);

    // A purchase needs strictly more currency than the cost; an amount equal to it is not enough.
    private bool Upgrade<T>(ref T stat, T step, ref int costField) where T : INumber<T>
    {
        var cost = costField;
        if (_collectedCurrency <= cost) return false;
        stat += step;
        costField = cost + config.upgradeCostIncrease;
        SaveUpgrade(cost);
        Engine.Audio.Play(SoundId.Purchase);
        return true;
    }
}
