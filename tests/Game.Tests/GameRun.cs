using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests;

/// <summary>
/// The game scene on a headless engine, played the way a player would: pointer taps, the joystick (the
/// keyboard axis it follows) and whole seconds of game time.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public GameRun(int seed = 1, Action<GameConfig>? configure = null, string? root = null, Action<GameEngine>? beforeLoad = null)
    {
        Test = new TestEngine(seed, root: root);
        beforeLoad?.Invoke(Engine);
        Game = DriftwellScene.Load(Engine, configure);
        Test.Frames(2);
    }

    public TestEngine Test { get; }

    public GameEngine Engine => Test.Engine;

    public DriftwellGame Game { get; }

    public PlayerController Player => Game.Player;

    public string? State => Player.CurrentStateName;

    public Vector3 ShipPosition => Player.Transform.Position;

    /// <summary>Parts of the line in the last frame it was being drawn (what a closed loop used up).</summary>
    public int LastLineCount { get; private set; }

    /// <summary>Runs one frame, noting the length of the line while it is drawn.</summary>
    public void Frame()
    {
        if (State == PlayerController.DrawingState) LastLineCount = Player.LineParts.Count;
        Test.Frames(1);
    }

    /// <summary>A tap (press, then release one frame later) on the centre of a named control.</summary>
    public void Click(string control)
    {
        Assert.True(Game.TryGetControl(control, out var button), $"no control named {control}");
        Tap(button.Rect!.ScreenRect.Center);
        Test.Frames(3);
    }

    public void Tap(Vector2 screen)
    {
        Test.Backend.PointerDown(screen);
        Test.Backend.PointerUp(screen);
    }

    /// <summary>Two taps on the sea, well within the double-tap window.</summary>
    public void DoubleTap()
    {
        var sea = new Vector2(270f, 420f);
        Tap(sea);
        Tap(sea);
        Test.Frames(5);
    }

    public void Steer(Vector2 direction) => Test.Backend.SetKeyAxis(direction);

    public void Seconds(float seconds) => Test.Seconds(seconds);

    /// <summary>Steers toward <paramref name="target"/> on the sea until the ship is within <paramref name="reach"/> of it.</summary>
    public void SailTo(Vector3 target, float reach = 0.8f, float timeout = 20f)
    {
        var until = Engine.Time.Time + timeout;
        while (Engine.Time.Time < until)
        {
            var d = target - ShipPosition;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= reach) return;
            Steer(Vector2.Normalize(flat));
            Frame();
        }
        throw new TimeoutException($"The ship did not reach {target} in {timeout} s; it is at {ShipPosition}, state {State}.");
    }

    /// <summary>
    /// Sails into port until the trip ends. The piers are solid: the ship lines up off the harbour mouth
    /// first, then sails in between them.
    /// </summary>
    public void SailIntoPort(float timeout = 30f)
    {
        var until = Engine.Time.Time + timeout;
        while (State is PlayerController.MovingState or PlayerController.DrawingState)
        {
            if (Engine.Time.Time >= until) throw new TimeoutException($"The ship did not reach port; it is at {ShipPosition}.");
            var port = Game.Port.Transform.Position;
            var lined = MathF.Abs(ShipPosition.X - port.X) < 3f;
            var mouth = port + 6f * new Vector3(SceneWorld.Seaward.X, 0f, SceneWorld.Seaward.Y);
            var d = (lined ? port : mouth) - ShipPosition;
            Steer(Vector2.Normalize(new Vector2(d.X, d.Z)));
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds.</summary>
    public void Until(Func<bool> condition, float timeout = 10f)
    {
        var until = Engine.Time.Time + timeout;
        while (!condition())
        {
            if (Engine.Time.Time >= until) throw new TimeoutException($"Condition not met in {timeout} s; state {State}.");
            Frame();
        }
    }

    /// <summary>Puts a piece of garbage with the given values at a point of the sea, in the generator's list.</summary>
    public GameObject AddPiece(float x, float z, int level, int value, float weight)
    {
        var template = GarbageTemplates.Create(Game.Palette)[0];
        var piece = Engine.Instantiate(template, new Vector3(x, 0f, z), Quaternion.Identity);
        var c = piece.GetComponent<CollectibleController>()!;
        c.level = level;
        c.value = value;
        c.weight = weight;
        Game.Level.spawnedObjects.Add(piece);
        return piece;
    }

    /// <summary>
    /// Sails a round net around <paramref name="centre"/>, starting on the side that faces the port, and
    /// closes it by sailing on over its start. The ship chases a point a little ahead of it on the circle,
    /// so it keeps to the circle however it came in, and nearly round it heads for the net's first float.
    /// Only points well inside the radius are surely enclosed.
    /// </summary>
    public void LoopAround(Vector2 centre, float radius = 5f)
    {
        var first = MathF.Atan2(-SceneWorld.Seaward.Y, -SceneWorld.Seaward.X);
        Vector3 OnCircle(float angle) => new(centre.X + radius * MathF.Cos(angle), 0f, centre.Y + radius * MathF.Sin(angle));
        float AngleOfShip() => MathF.Atan2(ShipPosition.Z - centre.Y, ShipPosition.X - centre.X);

        SailTo(OnCircle(first));
        DoubleTap();
        Assert.Equal(PlayerController.DrawingState, State);
        var swept = 0f;
        var last = AngleOfShip();
        while (State == PlayerController.DrawingState && swept < 3f * MathF.PI)
        {
            var now = AngleOfShip();
            swept += MathF.IEEERemainder(now - last, MathF.Tau);
            last = now;
            // Nearly round: over the net's first float, which closes the loop.
            var aim = swept > 1.7f * MathF.PI && Player.LineParts.Count > 0 ? Player.LineParts[0].Transform.Position : OnCircle(now + 0.6f);
            var d = aim - ShipPosition;
            Steer(Vector2.Normalize(new Vector2(d.X, d.Z)));
            Frame();
        }
        Assert.NotEqual(PlayerController.DrawingState, State);
    }

    /// <summary>From the spawn point: start the trip.</summary>
    public void StartTrip()
    {
        Click("startButton");
        Assert.Equal(PlayerController.MovingState, State);
    }

    public void Dispose() => Test.Dispose();
}
