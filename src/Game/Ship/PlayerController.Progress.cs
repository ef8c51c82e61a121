using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>Read-only views of the ship's progress, for the HUD, the upgrade window, replay dumps and tests.</summary>
public sealed partial class PlayerController
{
    public int CollectedCurrency => _collectedCurrency;

    public int CollectedValue => _collectedValue;

    public float CollectedWeight => _collectedWeight;

    public int ShipPrice => _shipPrice;

    /// <summary>The net line being drawn, oldest part first.</summary>
    public IReadOnlyList<GameObject> LineParts => _lineParts;

    public float MovementSpeed => _movementSpeed;

    public int NetLength => _netLength;

    public int NetStrength => _netStrength;

    public float ShipRange => _shipRange;

    public int ShipStrength => _shipStrength;

    public float ShipWeightCapacity => _shipWeightCapacity;

    public int CurrencyLevel => _currencyLevel;

    /// <summary>
    /// The push of the engine while the stick is held, per second. The speed stat drives it, so that speed
    /// upgrades are felt; it starts from the configured movement speed.
    /// </summary>
    public float FullThrust => config.inertiaSpeed + 10f * _movementSpeed;

    /// <summary>A stat by its stored-preferences key (see <see cref="StatKeys.Stats"/>).</summary>
    public float GetStat(string key) => key switch
    {
        StatKeys.MovementSpeed => _movementSpeed,
        StatKeys.NetLength => _netLength,
        StatKeys.NetStrength => _netStrength,
        StatKeys.ShipRange => _shipRange,
        StatKeys.ShipStrength => _shipStrength,
        StatKeys.ShipWeightCapacity => _shipWeightCapacity,
        StatKeys.CurrencyLevel => _currencyLevel,
        _ => throw new ArgumentException($"'{key}' is not one of the seven stat keys.", nameof(key)),
    };

    /// <summary>An upgrade's current cost by its stored-preferences key (see <see cref="StatKeys.Costs"/>).</summary>
    public int GetCost(string key) => key switch
    {
        StatKeys.SpeedCost => _upgradeSpeedCost,
        StatKeys.NetLengthCost => _upgradeNetLengthCost,
        StatKeys.NetStrengthCost => _upgradeNetStrengthCost,
        StatKeys.ShipRangeCost => _upgradeShipRangeCost,
        StatKeys.ShipStrengthCost => _upgradeShipStrengthCost,
        StatKeys.ShipWeightCapacityCost => _upgradeShipWeightCapacityCost,
        StatKeys.CurrencyLevelCost => _upgradeCurrencyLevelCost,
        _ => throw new ArgumentException($"'{key}' is not one of the seven cost keys.", nameof(key)),
    };
}
