namespace Driftwell.Game;

/// <summary>The stored-preferences keys of the ship's progress.</summary>
public static class StatKeys
{
    public const string MovementSpeed = "MovementSpeed";
    public const string NetLength = "NetLength";
    public const string NetStrength = "NetStrength";
    public const string ShipRange = "ShipRange";
    public const string ShipStrength = "ShipStrength";
    public const string ShipWeightCapacity = "ShipWeightCapacity";
    public const string CurrencyLevel = "CurrencyLevel";
    public const string CollectedCurrency = "CollectedCurrency";

    public const string SpeedCost = "SpeedCost";
    public const string NetLengthCost = "NetLengthCost";
    public const string NetStrengthCost = "NetStrengthCost";
    public const string ShipRangeCost = "ShipRangeCost";
    public const string ShipStrengthCost = "ShipStrengthCost";
    public const string ShipWeightCapacityCost = "ShipWeightCapacityCost";
    public const string CurrencyLevelCost = "CurrencyLevelCost";

    /// <summary>The seven stats, in the order they are stored and reported.</summary>
    public static readonly string[] Stats =
        [MovementSpeed, NetLength, NetStrength, ShipRange, ShipStrength, ShipWeightCapacity, CurrencyLevel];

    /// <summary>The seven upgrade costs, in the same order as <see cref="Stats"/>.</summary>
    public static readonly string[] Costs =
        [SpeedCost, NetLengthCost, NetStrengthCost, ShipRangeCost, ShipStrengthCost, ShipWeightCapacityCost, CurrencyLevelCost];
}
