using System.Numerics;

namespace Driftwell.Game.Tests.Ship;

/// <summary>An empty sea with a known hold and net, for loops round hand-placed pieces near the spawn point.</summary>
internal static class CaptureSea
{
    /// <summary>Where the hand-placed pieces go: a short sail out from the spawn point.</summary>
    public static readonly Vector2 Cluster = new(0f, 14f);

    public static void Configure(GameConfig c)
    {
        c.objectsPerRow = 0;
        c.netLength = 60;
        c.netStrength = 1;
        c.shipWeightCapacity = 10f;
    }
}
