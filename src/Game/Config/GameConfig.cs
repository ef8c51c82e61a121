using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// The game's tuning values, shared by the ship, the camera and the level generator. The scene creates
/// one with <see cref="DriftwellTuning.Create"/>; a fresh asset has zeros everywhere but
/// <see cref="smoothSpeed"/>, which starts at 1.
/// </summary>
public sealed class GameConfig : DataAsset
{
    /// <summary>Thrust term of the movement and the starting value of the speed stat.</summary>
    public float movementSpeed;

    /// <summary>How fast the ship turns toward the joystick (interpolation factor per second).</summary>
    public float turningSpeed;

    /// <summary>Base thrust, added to ten times the movement speed.</summary>
    public float inertiaSpeed;

    /// <summary>Camera position relative to the ship.</summary>
    public Vector3 offset;

    /// <summary>Camera follow rate per second; 1 or more per frame puts the camera straight on its mark.</summary>
    public float smoothSpeed = 1f;

    /// <summary>Chance in [0, 1] that a grid cell of the sea gets a piece of garbage.</summary>
    public float spawnChance;

    /// <summary>Cells per row (and per column) of the garbage grid.</summary>
    public int objectsPerRow;

    /// <summary>How far a piece may be pushed off its grid point (toward lower X and Z).</summary>
    public float positionNoise;

    public Material? matSuccess;

    public Material? matFailure;

    public int netLength;

    public int netStrength;

    public float shipRange;

    public int shipStrength;

    public float shipWeightCapacity;

    public int currencyLevel;

    /// <summary>What every upgrade costs the first time.</summary>
    public int upgradeCost;

    /// <summary>What an upgrade's cost grows by after each purchase of it.</summary>
    public int upgradeCostIncrease;

    public float movementSpeedUpgrade;

    public int netLengthUpgrade;

    public int netStrengthUpgrade;

    public float shipRangeUpgrade;

    public int shipStrengthUpgrade;

    public float shipWeightCapacityUpgrade;

    public int currencyLevelUpgrade;

    /// <summary>Development switch: wipe the whole stored-preferences store before the stats are loaded.</summary>
    public bool clearLocalStore;
}
