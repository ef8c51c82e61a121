using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.World;

/// <summary>
/// A new sea takes the pieces of the old one where it can; what the player gets must be the sea a
/// generator makes from nothing with the same draws, piece for piece, and it must catch the same.
/// </summary>
public class SeaRegenerationTests
{
    private static GameRun NewRun() => new(seed: 7, configure: c =>
    {
        c.objectsPerRow = 12;
        c.spawnChance = 0.8f;
        c.netLength = 200;
    });

    /// <summary>Name, place, scale and bob of every piece, in the sea's order.</summary>
    private static string[] Sea(GameRun run) => run.Game.Level.spawnedObjects.Select(p =>
    {
        var c = p.GetComponent<CollectibleController>()!;
        var bob = p.GetComponentInChildren<AnimationPlayer>()!;
        return $"{p.Name} {p.Transform.Position} {p.Transform.LocalScale} {bob.GetNormalizedTime():R} {c.level}/{c.value}/{c.weight} {c.IsCaptured} {c.IsBlinking}";
    }).ToArray();

    /// <summary>A trip that nets part of the field, leaving pieces caught, shrinking and blinking.</summary>
    private static void NetSome(GameRun run)
    {
        run.StartTrip();
        run.LoopAround(new Vector2(8f, 8f), radius: 4f);
    }

    [Fact]
    public void RegeneratedSea_IsTheSeaAFreshGeneratorMakes_AndCatchesTheSame()
    {
        using var reusing = NewRun();
        using var fresh = NewRun();
        foreach (var run in new[] { reusing, fresh }) NetSome(run);
        Assert.Equal(Sea(fresh), Sea(reusing));
        Assert.Contains(reusing.Game.Level.spawnedObjects, p => p.GetComponent<CollectibleController>()!.IsCaptured);

        var before = reusing.Game.Level.spawnedObjects.ToList();
        var firstCatch = reusing.Player.CollectedValue + reusing.Player.CollectedCurrency;
        reusing.Game.Level.Regenerate();
        // The sea as it was made before pieces were reused: every piece destroyed, the same draws made anew.
        foreach (var piece in fresh.Game.Level.spawnedObjects) fresh.Engine.Destroy(piece);
        fresh.Game.Level.spawnedObjects.Clear();
        fresh.Game.Level.Generate();

        Assert.Contains(reusing.Game.Level.spawnedObjects, before.Contains);
        foreach (var frames in new[] { 1, 10, 40 })
        {
            reusing.Test.Frames(frames);
            fresh.Test.Frames(frames);
            Assert.Equal(Sea(fresh), Sea(reusing));
        }

        foreach (var run in new[] { reusing, fresh }) run.LoopAround(new Vector2(-4f, -6f), radius: 4f);
        Assert.Equal((fresh.Player.CollectedValue, fresh.Player.CollectedWeight), (reusing.Player.CollectedValue, reusing.Player.CollectedWeight));
        Assert.True(reusing.Player.CollectedValue + reusing.Player.CollectedCurrency > firstCatch, "the second net caught nothing");
        Assert.Equal(Sea(fresh), Sea(reusing));
    }
}
