using System.Numerics;
using Driftwell.Engine;
using static Driftwell.Game.ModelKit;

namespace Driftwell.Game;

/// <summary>The 3D part of the scene: light, sea, port, camera, the ship and the garbage field.</summary>
internal static class SceneWorld
{
    /// <summary>
    /// Where the ship waits between trips: off the pier ends, bow in toward the quay (the spawn rotation is
    /// the identity, which faces north), with the garbage field behind it to the south.
    /// </summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0f, 24f);

    /// <summary>The centre of the port's landing zone, on the north shore of the sea.</summary>
    public static readonly Vector3 PortPosition = new(0f, 0f, 28.5f);

    /// <summary>The way from the port out to sea (south, toward the camera's side).</summary>
    public static readonly Vector2 Seaward = new(0f, -1f);

    public static void BuildLight(GameEngine engine)
    {
        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, 0.55f));
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.85f;
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.AmbientColor = new Color(0.45f, 0.5f, 0.58f);
    }

    public static void BuildSea(GameEngine engine, GamePalette palette)
    {
        var sea = engine.CreateObject("Sea");
        // One plain sheet: the lighter bars it once carried read as scratches, not swell.
        Part(sea, "Water", Mesh.Plane(), palette.Sea, new Vector3(0f, -0.05f, 0f), new Vector3(260f, 1f, 260f));
    }

    /// <summary>The port: a quay with a warehouse and a crane, a pier, and a trigger over the landing zone.</summary>
    public static (GameObject Port, Collider Trigger) BuildPort(GameEngine engine, GamePalette palette)
    {
        var port = engine.CreateObject("Port");
        port.Transform.Position = PortPosition;
        // The camera sits south of what it follows (its offset), so the land lies north of the port: at
        // the sale the harbour is seen from the sea with the land behind it. The parts below are laid out
        // with the sea toward +z of the port, which the half turn points south.
        port.Transform.Rotation = AboutY(180f);
        port.Tag = PlayerController.PortTag;
        var trigger = port.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(9f, 1f, 4f);
        trigger.IsTrigger = true;

        var landing = Part(port, "Landing", Mesh.Plane(), palette.PortMark, new Vector3(0f, 0.02f, 0f), new Vector3(8f, 1f, 3.6f));
        var beacon = port.AddComponent<PortBeacon>();
        beacon.portCollider = trigger;
        beacon.landing = landing;
        // Buildings stand off to the sides, where they frame the harbour mouth instead of hiding the
        // landing. The land runs the whole width of the ship's reach, so there is no sailing round behind it.
        Solid(Part(port, "Beach", Mesh.Box(), palette.Sand, new Vector3(0f, -0.2f, -24f), new Vector3(150f, 0.5f, 40f)));
        // A strip of sand along the water, a meadow behind it.
        Part(port, "Meadow", Mesh.Box(), palette.Grass, new Vector3(0f, 0.06f, -26f), new Vector3(150f, 0.02f, 28f));
        Solid(Part(port, "Quay", Mesh.Box(), palette.Concrete, new Vector3(0f, 0.1f, -3.6f), new Vector3(22f, 0.4f, 2.2f)));
        Solid(Part(port, "PierL", Mesh.Box(), palette.Wood, new Vector3(-5.2f, 0.15f, 0f), new Vector3(1.2f, 0.2f, 5.5f)));
        Solid(Part(port, "PierR", Mesh.Box(), palette.Wood, new Vector3(5.2f, 0.15f, 0f), new Vector3(1.2f, 0.2f, 5.5f)));
        for (var i = 0; i < 4; i++)
        {
            var z = 2.3f - i * 1.5f;
            Part(port, "PostL" + i, Mesh.Cylinder(), palette.DarkWood, new Vector3(-5.7f, 0.3f, z), new Vector3(0.25f, 0.8f, 0.25f));
            Part(port, "PostR" + i, Mesh.Cylinder(), palette.DarkWood, new Vector3(5.7f, 0.3f, z), new Vector3(0.25f, 0.8f, 0.25f));
        }
        Solid(Part(port, "Warehouse", Mesh.Box(), palette.Hull, new Vector3(-10.5f, 1.2f, -2.5f), new Vector3(5f, 2.2f, 4f)));
        Part(port, "WarehouseRoof", Mesh.Box(), palette.Roof, new Vector3(-10.5f, 2.4f, -2.5f), new Vector3(5.4f, 0.3f, 4.4f));
        Part(port, "Door", Mesh.Box(), palette.Cabin, new Vector3(-7.95f, 0.8f, -2.5f), new Vector3(0.05f, 1.4f, 1.6f));
        Solid(Part(port, "CraneTower", Mesh.Box(), palette.Crane, new Vector3(9f, 2f, -2f), new Vector3(0.5f, 4f, 0.5f)));
        Part(port, "CraneArm", Mesh.Box(), palette.Crane, new Vector3(7.6f, 3.9f, -1.2f), new Vector3(3.6f, 0.35f, 0.35f), AboutY(-30f));
        Part(port, "CraneHook", Mesh.Box(), palette.Cabin, new Vector3(6.3f, 3.1f, -0.5f), new Vector3(0.08f, 1.6f, 0.08f));
        Part(port, "Containers", Mesh.Box(), palette.TrawlerHull, new Vector3(11f, 0.6f, -5f), new Vector3(1.1f, 1f, 2.4f));
        Part(port, "Containers2", Mesh.Box(), palette.HullStripe, new Vector3(12.3f, 0.6f, -5f), new Vector3(1.1f, 1f, 2.4f));
        // The beach behind the quay: palms and parasols, so the view at port is a harbour and not a slab.
        for (var i = 0; i < 7; i++)
        {
            var x = -15f + i * 5f + (i % 2) * 1.3f;
            var z = -6.5f - (i % 3) * 1.8f;
            Part(port, "PalmTrunk" + i, Mesh.Cylinder(), palette.Wood, new Vector3(x, 1.2f, z), new Vector3(0.3f, 2.4f, 0.3f), AboutZ(8f - i % 3 * 8f));
            Part(port, "PalmLeaves" + i, Mesh.Sphere(), palette.Leaves, new Vector3(x, 2.5f, z), new Vector3(2f, 0.5f, 2f));
            var ux = x + 2.4f;
            var uz = z + 1.2f;
            Part(port, "ParasolPole" + i, Mesh.Cylinder(), palette.Hull, new Vector3(ux, 0.6f, uz), new Vector3(0.08f, 1.2f, 0.08f));
            Part(port, "Parasol" + i, Mesh.Cylinder(), i % 2 == 0 ? palette.Roof : palette.Crane, new Vector3(ux, 1.2f, uz), new Vector3(1.4f, 0.12f, 1.4f));
            Part(port, "Towel" + i, Mesh.Box(), i % 2 == 0 ? palette.TrawlerHull : palette.HullStripe, new Vector3(ux + 0.9f, 0.06f, uz - 0.4f), new Vector3(0.6f, 0.02f, 1.2f));
        }
        SolidRound(Part(port, "Lighthouse", Mesh.Cylinder(), palette.Hull, new Vector3(-8f, 1.8f, 3.5f), new Vector3(0.9f, 3.6f, 0.9f)));
        Part(port, "LighthouseBand", Mesh.Cylinder(), palette.Roof, new Vector3(-8f, 2.2f, 3.5f), new Vector3(0.95f, 0.5f, 0.95f));
        Part(port, "LighthouseTop", Mesh.Sphere(), palette.Crane, new Vector3(-8f, 3.8f, 3.5f), new Vector3(0.8f, 0.8f, 0.8f));
        return (port, trigger);
    }

    /// <summary>A solid box over a harbour part: the ship stops against it (the landing zone stays a trigger).</summary>
    private static void Solid(GameObject part) => part.AddComponent<BoxCollider>();

    /// <summary>A solid disc under a round harbour part.</summary>
    private static void SolidRound(GameObject part) => part.AddComponent<CircleCollider>();

    public static (Camera Camera, CameraController Follow) BuildCamera(GameEngine engine, GameConfig config)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = SpawnPosition + config.offset;
        cameraObject.Transform.Rotation = MathUtil.LookRotation(-config.offset);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 200f;
        camera.BackgroundColor = Color.FromHex("#7EC8E3");
        var follow = cameraObject.AddComponent<CameraController>();
        follow.config = config;
        return (camera, follow);
    }

    /// <summary>The ship: body, contact shape and controller; its model hangs under a rocking pivot.</summary>
    public static PlayerController BuildShip(GameEngine engine, ShipModels.Offer firstShip)
    {
        var ship = engine.CreateObject("Ship");
        ship.Transform.Position = SpawnPosition;
        var body = ship.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.LinearDrag = 1.6f;
        body.AngularDrag = 8f;
        body.FreezeRotation = true;
        var contact = ship.AddComponent<CircleCollider>();
        // Solid: the harbour stops it; everything else it meets (floats, garbage, the landing) is a trigger.
        contact.Radius = 0.45f;

        var pivot = Group(ship, "ShipPivot");
        pivot.Transform.LocalScale = new Vector3(1.25f);
        var rocking = pivot.AddComponent<AnimationPlayer>();
        rocking.AddClip(AnimationClip.Rock(3f, 2.6f));
        rocking.Play("Rock");
        var model = engine.Instantiate(firstShip.Template, pivot.Transform);

        var player = ship.AddComponent<PlayerController>();
        player.shipPivot = pivot.Transform;
        player.playerCurrentShip = model;
        return player;
    }

    public static LevelGenerator BuildLevel(GameEngine engine, GameConfig config, ObjectTemplate[] garbage)
    {
        var levelObject = engine.CreateObject("Level");
        var level = levelObject.AddComponent<LevelGenerator>();
        level.config = config;
        level.prefabs = garbage;
        level.spawnArea = DriftwellTuning.SpawnArea;
        return level;
    }

    /// <summary>The port arrow: hidden until a loop is closed, then it sits at the ship and turns to the port.</summary>
    public static GameObject BuildPortPointers(GameEngine engine, GamePalette palette, Transform ship, Transform port)
    {
        var pointers = engine.CreateObject("PortPointers");
        var pointer = engine.CreateObject("PortPointer", pointers.Transform);
        var follow = pointer.AddComponent<FinishPointerController>();
        follow.source = ship;
        follow.target = port;
        WorldTemplates.PortArrow(pointer, palette.Arrow);
        pointers.SetActive(false);
        return pointers;
    }

    /// <summary>
    /// The edge of the sea: the leash on the ship, and its cue (a screen line and an orange arrow home,
    /// a little further out than the port arrow so the two never sit on each other).
    /// </summary>
    public static SeaLeash BuildLeash(GameEngine engine, GamePalette palette, PlayerController player, Transform port, TextLabel cueLabel)
    {
        var leash = player.GameObject.AddComponent<SeaLeash>();
        leash.player = player;
        leash.port = port;

        var arrow = engine.CreateObject("TurnBackArrow");
        var follow = arrow.AddComponent<FinishPointerController>();
        follow.source = player.Transform;
        follow.target = port;
        WorldTemplates.PortArrow(arrow, palette.TurnBack, 3.2f);

        var cue = cueLabel.GameObject.AddComponent<TurnBackCue>();
        cue.leash = leash;
        cue.label = cueLabel;
        cue.arrow = arrow;
        return leash;
    }
}
