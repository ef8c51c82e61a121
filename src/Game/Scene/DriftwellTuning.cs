using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>The tuned values of the scene's <see cref="GameConfig"/>, set by playing.</summary>
public static class DriftwellTuning
{
    /// <summary>Distance the ship sails between two floats of the net.</summary>
    public const float LinePartDistance = 0.8f;

    /// <summary>The low corner of the garbage field (x on both axes) and the far side (y).</summary>
    public static readonly Vector2 SpawnArea = new(-20f, 20f);

    public static GameConfig Create(GamePalette palette)
    {
        var config = DataAsset.Create<GameConfig>();
        config.Name = "DriftwellConfig";

        // Feel: a light push on a body with drag 1.6 settles near 5 units a second; the heading
        // follows the stick in about a fifth of a second.
        config.movementSpeed = 0.5f;
        config.turningSpeed = 5f;
        config.inertiaSpeed = 3f;

        config.offset = new Vector3(0f, 15f, -12.5f);
        config.smoothSpeed = 4f;

        config.spawnChance = 0.5f;
        config.objectsPerRow = 20;
        config.positionNoise = 0.7f;

        config.matSuccess = palette.Success;
        config.matFailure = palette.Failure;

        config.netLength = 40;
        config.netStrength = 1;
        // The range is the ship's leash from the port. The field's far corners lie 52.6 from the port,
        // and a loop round a piece there sails about 3 further: 60 reaches all of it on a new ship.
        config.shipRange = 60f;
        config.shipStrength = 1;
        config.shipWeightCapacity = 10f;
        config.currencyLevel = 1;

        config.upgradeCost = 10;
        config.upgradeCostIncrease = 10;
        config.movementSpeedUpgrade = 0.15f;
        config.netLengthUpgrade = 8;
        config.netStrengthUpgrade = 1;
        config.shipRangeUpgrade = 10f;
        config.shipStrengthUpgrade = 1;
        config.shipWeightCapacityUpgrade = 5f;
        config.currencyLevelUpgrade = 1;

        config.clearLocalStore = false;
        return config;
    }
}
