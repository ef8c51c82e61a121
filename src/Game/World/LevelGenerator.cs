using System.Numerics;
using Driftwell.Engine;
using OrvoUtils.Extensions;

namespace Driftwell.Game;

/// <summary>
/// Fills the sea with floating garbage on a jittered square grid. Every choice draws from the engine's
/// random source in a fixed order (the cell's chance, the template, the two jitters, the bob's start),
/// so a seed always makes the same sea.
/// </summary>
public sealed class LevelGenerator : Behaviour
{
    /// <summary>The animation state every garbage template bobs with.</summary>
    public const string BobState = "MoveVertically";

    public GameConfig config = null!;

    /// <summary>The garbage templates, picked with equal chance.</summary>
    public ObjectTemplate[] prefabs = [];

    /// <summary>x: the low coordinate of the field on both X and Z; |x| + |y| + 2 is the width the grid spreads over.</summary>
    public Vector2 spawnArea;

    /// <summary>The garbage in the sea, in the order it was made; the capture takes pieces out of it.</summary>
    public List<GameObject> spawnedObjects = new();

    protected override void Start() => Generate();

    public void Generate()
    {
        var n = config.objectsPerRow;
        if (n <= 0) return;
        if (prefabs.Length == 0)
        {
            Engine.Log.Warning("The level generator has no garbage templates; the sea stays empty.", GameObject);
            return;
        }

        var random = Engine.Random;
        var step = (MathF.Abs(spawnArea.Y) + MathF.Abs(spawnArea.X) + 2f) / n;
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                // A chance of 1 or more fills every cell, even on the rare draw of exactly 1.
                var roll = random.Value;
                if (!(roll < config.spawnChance || config.spawnChance >= 1f)) continue;

                var template = prefabs.GetRandomItem(random);
                var nx = random.Range(-1, 1);
                var nz = random.Range(-1, 1);
                var position = new Vector3(
                    step * j + spawnArea.X + config.positionNoise * nx,
                    0f,
                    step * i + spawnArea.X + config.positionNoise * nz);

                var piece = Engine.Instantiate(template, position, Quaternion.Identity);
                piece.Transform.TweenScale(1f, 0.5f).From(0f);
                var bobStart = random.Value;
                piece.GetComponentInChildren<AnimationPlayer>()?.Play(BobState, 0, bobStart);
                spawnedObjects.Add(piece);
            }
        }
    }

    /// <summary>Clears the sea (pieces still shrinking after a capture too) and fills it anew.</summary>
    public void Regenerate()
    {
        foreach (var piece in spawnedObjects) Engine.Destroy(piece);
        spawnedObjects.Clear();
        Generate();
    }
}
