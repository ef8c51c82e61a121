using System.Numerics;
using System.Text.Json;
using Driftwell.Engine;
using Driftwell.Game.Replay;

namespace Driftwell.Game.Tests.World;

public class HarbourTests
{
    private const float ShipRadius = 0.45f;

    private static void EmptySea(GameConfig c) => c.objectsPerRow = 0;

    /// <summary>The harbour's solid parts: children of the port with a collider that is not a trigger.</summary>
    private static List<Transform> SolidParts(DriftwellGame game) =>
        game.Port.Transform.Children.Where(c => c.GameObject.GetComponent<Collider>() is { IsTrigger: false }).ToList();

    /// <summary>True when the ship's centre is inside a part's footprint on the sea (its unrotated X-Z box).</summary>
    private static bool Inside(Transform part, Vector3 ship)
    {
        var half = part.LossyScale * 0.5f;
        var p = part.Position;
        return MathF.Abs(ship.X - p.X) < half.X && MathF.Abs(ship.Z - p.Z) < half.Z;
    }

    [Fact]
    public void TheHarbour_HasSolidPierQuayCraneAndBeach_AndTheLandingStaysATrigger()
    {
        using var run = new GameRun(configure: EmptySea);
        var names = SolidParts(run.Game).Select(t => t.GameObject.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "PierL", "PierR", "Quay", "CraneTower", "Beach", "Warehouse", "Lighthouse" }, names);
        Assert.True(run.Game.PortCollider.IsTrigger);
    }

    public static TheoryData<float, float> Targets => new()
    {
        { 0f, 40f },       // straight in over the landing, onto the quay
        { -5.2f, 29f },    // the pier on the west
        { 5.2f, 29f },     // the pier on the east
        { -9f, 30.5f },    // the crane
        { 8f, 25f },       // the lighthouse
        { 30f, 45f },      // the beach beside the quay
        { -30f, 45f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void SteeringAtTheHarbour_TheShipStopsAgainstIt_AndNeverSailsThrough(float x, float z)
    {
        using var run = new GameRun(configure: EmptySea);
        var solids = SolidParts(run.Game);
        run.StartTrip();
        var target = new Vector3(x, 0f, z);
        var until = run.Engine.Time.Time + 12f;
        while (run.Engine.Time.Time < until)
        {
            var d = target - run.ShipPosition;
            run.Steer(Vector2.Normalize(new Vector2(d.X, d.Z)));
            run.Frame();
            var inside = solids.FirstOrDefault(s => Inside(s, run.ShipPosition));
            Assert.True(inside is null, $"the ship sailed into {inside?.GameObject.Name} at {run.ShipPosition}");
        }
        // Held against the harbour, it has stopped short of the point it steers at.
        Assert.True(Vector2.Distance(new Vector2(x, z), new Vector2(run.ShipPosition.X, run.ShipPosition.Z)) > 0.3f);
        Assert.True(run.Player.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void AReplaySteeringIntoThePier_IsStoppedAtItsEnd()
    {
        // Off the spawn point to the south-west, round the end of the west pier, then hard north onto it.
        const string script = """
            {"t":0.5,"click":"startButton"}
            {"t":0.6,"joystick":[-0.6,-0.8]}
            {"t":1.0,"joystick":[-1.0,0.0]}
            {"t":1.7,"joystick":[0.0,1.0]}
            {"t":8.0,"dump":"against the pier"}
            """;
        var path = Path.Combine(Path.GetTempPath(), "driftwell-tests", Guid.NewGuid().ToString("N") + ".jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, script);
        try
        {
            var (code, dump, errors) = Replay.ReplayRun.Run(path, seed: 42, seconds: 8.5f);
            Assert.True(code == 0, errors);
            using var doc = JsonDocument.Parse(dump);
            var ship = doc.RootElement[0].GetProperty("ship");
            var shipX = ship.GetProperty("x").GetSingle();
            var shipZ = ship.GetProperty("z").GetSingle();

            // The west pier spans x -5.8 to -4.6 and runs out to sea as far as z 25.75 (the port at 28.5, 5.5 long).
            var pierEnd = SceneWorld.PortPosition.Z - 2.75f;
            Assert.InRange(shipX, -5.8f, -4.6f);
            Assert.InRange(shipZ, pierEnd - ShipRadius - 0.1f, pierEnd - ShipRadius + 0.05f);
            Assert.Equal(PlayerController.MovingState, doc.RootElement[0].GetProperty("state").GetString());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
