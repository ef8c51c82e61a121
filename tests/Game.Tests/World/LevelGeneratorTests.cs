/*
 * Checks how the level fills the sea with pieces: how many, where, from which seed and with which
 * values, and that Regenerate replaces them all. Each test starts a run with its own grid size,
 * spawn chance or noise and then inspects spawnedObjects, mostly through Positions. The grid tests
 * compute the expected cells from spawnArea, whose X is the low corner and whose Y is the far end
 * on both axes.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.World;

public class LevelGeneratorTests
{
    private static Vector3[] Positions(GameRun run) => run.Game.Level.spawnedObjects.Select(p => p.Transform.Position).ToArray();

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 36)]
    [InlineData(2.5f, 36)]
    public void SpawnChance_DecidesHowManyCellsGetAPiece(float chance, int pieces)
    {
        // The grid is 6 by 6, so a chance of 1 fills all 36 cells, and a chance above 1 adds no
        // second piece to a cell.
        using var run = new GameRun(configure: c => { c.objectsPerRow = 6; c.spawnChance = chance; });
        Assert.Equal(pieces, run.Game.Level.spawnedObjects.Count);
    }

    [Fact]
    public void WithoutNoise_PiecesSitExactlyOnTheGrid_BothAxesFromTheLowCorner()
    {
        using var run = new GameRun(configure: c => { c.objectsPerRow = 4; c.spawnChance = 1f; c.positionNoise = 0f; });
        var level = run.Game.Level;
        var low = level.spawnArea.X;
        // The span of the area plus 2, divided among the 4 cells of a row.
        var step = (MathF.Abs(level.spawnArea.Y) + MathF.Abs(low) + 2f) / 4f;
        var expected = new List<Vector3>();
        // The list order counts in the comparison: i moves along Z in the outer loop and j along X
        // in the inner one, so pieces must be spawned row by row.
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++)
                expected.Add(new Vector3(step * j + low, 0f, step * i + low));
        Assert.Equal(expected, Positions(run));
    }

    [Fact]
    public void Noise_OnlyPushesPiecesTowardTheLowCorner()
    {
        using var run = new GameRun(configure: c => { c.objectsPerRow = 10; c.spawnChance = 1f; c.positionNoise = 0.5f; });
        var level = run.Game.Level;
        var step = (MathF.Abs(level.spawnArea.Y) + MathF.Abs(level.spawnArea.X) + 2f) / 10f;
        var offsets = new HashSet<float>();
        foreach (var p in Positions(run))
        {
            // Finds the nearest grid line, so that what remains is the push. This works only while
            // the noise of 0.5 is less than half a step.
            var gx = MathF.Round((p.X - level.spawnArea.X) / step) * step + level.spawnArea.X;
            offsets.Add(MathF.Round(p.X - gx, 3));
        }
        // Exactly two offsets may occur: none, or the full noise toward the low corner. A value
        // between them or above zero fails. Rounding to 3 decimals keeps float error from adding
        // more.
        Assert.Equal([-0.5f, 0f], offsets.Order());
    }

    [Fact]
    public void SameSeed_SameSea_OtherSeed_OtherSea()
    {
        // Each call starts and disposes a whole run, so the seed is the one thing that differs
        // between two seas.
        Vector3[] Sea(int seed)
        {
            using var run = new GameRun(seed);
            return Positions(run);
        }
        var a = Sea(11);
        Assert.Equal(a, Sea(11));
        Assert.NotEqual(a, Sea(12));
        // Guards the comparisons above: two empty seas would be equal for any seed.
        Assert.True(a.Length > 50);
    }

    [Fact]
    public void Pieces_CarryTheirKindsValues_AndBobOutOfStep()
    {
        using var run = new GameRun(seed: 3);
        var pieces = run.Game.Level.spawnedObjects;
        Assert.True(pieces.Select(p => p.Name).Distinct().Count() >= 5);
        Assert.All(pieces, p => Assert.Equal(PlayerController.CollectibleTag, p.Tag));
        var phases = pieces.Select(p => p.GetComponentInChildren<AnimationPlayer>()!).ToList();
        Assert.All(phases, a => Assert.Equal(LevelGenerator.BobState, a.GetCurrentState()));
        // A few pieces may share a phase by chance, so more than half of them having distinct
        // times is enough.
        Assert.True(phases.Select(a => a.GetNormalizedTime()).Distinct().Count() > pieces.Count / 2);
        // First throws if there is no barrel, so the fixed seed has to be one that spawns at least
        // one.
        var barrel = pieces.First(p => p.Name == GarbageTemplates.Barrel.Name).GetComponent<CollectibleController>()!;
        Assert.Equal((GarbageTemplates.Barrel.Level, GarbageTemplates.Barrel.Value, GarbageTemplates.Barrel.Weight), (barrel.level, barrel.value, barrel.weight));
    }

    [Fact]
    public void Regenerate_ClearsEveryPiece_EvenOneShrinkingAfterACapture_AndFillsTheSeaAnew()
    {
        using var run = new GameRun(configure: c => { c.objectsPerRow = 5; c.spawnChance = 1f; });
        var level = run.Game.Level;
        var old = level.spawnedObjects.ToList();
        var oldPositions = Positions(run);
        // Imitates a capture: the piece shrinks for 2 seconds and then leaves the list. Regenerate
        // comes after 0.5 seconds, with the tween still running.
        old[0].Transform.TweenScale(0f, 2f).OnComplete(() => level.spawnedObjects.Remove(old[0]));
        run.Seconds(0.5f);

        level.Regenerate();
        run.Test.Frames(1);
        // An old piece is gone or is a piece of the new sea; what it had running ended with the old sea.
        Assert.All(old, p => Assert.True(p.IsDestroyed || level.spawnedObjects.Contains(p), $"{p.Name} was left over"));
        Assert.Equal(25, level.spawnedObjects.Count);
        // All 25 cells are filled both times, so only the position noise can make the two seas
        // differ.
        Assert.NotEqual(oldPositions, Positions(run));
        // Longer than the 1.5 seconds the tween had left. Had it survived, a reused piece would
        // end up shrunk or drop out of the list, leaving 24.
        run.Seconds(2f);
        Assert.Equal(25, level.spawnedObjects.Count);
        Assert.All(level.spawnedObjects, p => Assert.Equal(Vector3.One, p.Transform.LocalScale));
    }
}
