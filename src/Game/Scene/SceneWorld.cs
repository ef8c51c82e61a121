using System.Numerics;
using Driftwell.Engine;
using static Driftwell.Game.ModelKit;

namespace Driftwell.Game;

/// <summary>The 3D part of the scene: light, sea, port, camera, the ship and the garbage field.</summary>
internal static class SceneWorld
{
    /// <summary>Where the ship waits between trips, just off the pier, facing the garbage field.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0f, -24f);

    /// <summary>The centre of the port's landing zone.</summary>
    public static readonly Vector3 PortPosition = new(0f, 0f, -28.5f);

    public static void BuildLight(Engine.Engine engine)
    {
        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, 0.55f));
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.85f;
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.AmbientColor = new Color(0.45f, 0.5f, 0.58f);
    }

    public static void BuildSea(Engine.Engine engine, GamePalette palette)
    {
        var sea = engine.CreateObject("Sea");
        Part(sea, "Water", Mesh.Plane(), palette.Sea, new Vector3(0f, -0.05f, 0f), new Vector3(260f, 1f, 260f));
        // Fixed lighter patches: a sea with some variation, drawn without the random source so the
        // field's seed stays the only thing that changes a level.
        for (var i = 0; i < 24; i++)
        {
            var angle = i * 2.39996f;
            var radius = 6f + 3.1f * i;
            var position = new Vector3(MathF.Cos(angle) * radius, -0.04f, MathF.Sin(angle) * radius);
            Part(sea, "Swell", Mesh.Plane(), palette.SeaLight, position, new Vector3(3f + i % 4, 1f, 1.2f + i % 3 * 0.4f), AboutY(i * 37f));
        }
    }

    /// <summary>The port: a quay with a warehouse and a crane, a pier, and a trigger over the landing zone.</summary>
    public static (GameObject Port, Collider Trigger) BuildPort(Engine.Engine engine, GamePalette palette)
    {
        var port = engine.CreateObject("Port");
        port.Transform.Position = PortPosition;
        port.Tag = PlayerController.PortTag;
        var trigger = port.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(9f, 1f, 4f);
        trigger.IsTrigger = true;

        Part(port, "Landing", Mesh.Plane(), palette.PortMark, new Vector3(0f, 0.02f, 0f), new Vector3(6.5f, 1f, 3f));
        Part(port, "Beach", Mesh.Box(), palette.Sand, new Vector3(0f, -0.2f, -6.5f), new Vector3(34f, 0.5f, 6f));
        Part(port, "Quay", Mesh.Box(), palette.Concrete, new Vector3(0f, 0.25f, -4f), new Vector3(18f, 0.8f, 3f));
        Part(port, "PierL", Mesh.Box(), palette.Wood, new Vector3(-4.2f, 0.2f, -0.5f), new Vector3(1.2f, 0.25f, 5f));
        Part(port, "PierR", Mesh.Box(), palette.Wood, new Vector3(4.2f, 0.2f, -0.5f), new Vector3(1.2f, 0.25f, 5f));
        for (var i = 0; i < 4; i++)
        {
            var z = 1.6f - i * 1.4f;
            Part(port, "PostL" + i, Mesh.Cylinder(), palette.DarkWood, new Vector3(-4.7f, 0.3f, z), new Vector3(0.25f, 1f, 0.25f));
            Part(port, "PostR" + i, Mesh.Cylinder(), palette.DarkWood, new Vector3(4.7f, 0.3f, z), new Vector3(0.25f, 1f, 0.25f));
        }
        Part(port, "Warehouse", Mesh.Box(), palette.Hull, new Vector3(-5f, 1.6f, -6f), new Vector3(6f, 2.6f, 3.5f));
        Part(port, "WarehouseRoof", Mesh.Box(), palette.Roof, new Vector3(-5f, 3f, -6f), new Vector3(6.4f, 0.3f, 3.9f));
        Part(port, "Door", Mesh.Box(), palette.Cabin, new Vector3(-5f, 1.0f, -4.2f), new Vector3(1.6f, 1.6f, 0.05f));
        Part(port, "CraneTower", Mesh.Box(), palette.Crane, new Vector3(5f, 2.2f, -4.5f), new Vector3(0.5f, 4f, 0.5f));
        Part(port, "CraneArm", Mesh.Box(), palette.Crane, new Vector3(5f, 4.1f, -3f), new Vector3(0.35f, 0.35f, 3.8f));
        Part(port, "CraneHook", Mesh.Box(), palette.Cabin, new Vector3(5f, 3.2f, -1.4f), new Vector3(0.08f, 1.6f, 0.08f));
        Part(port, "Containers", Mesh.Box(), palette.TrawlerHull, new Vector3(1.2f, 1.0f, -4.8f), new Vector3(2.4f, 1f, 1.1f));
        Part(port, "Containers2", Mesh.Box(), palette.HullStripe, new Vector3(1.2f, 2.0f, -4.8f), new Vector3(2.4f, 1f, 1.1f));
        return (port, trigger);
    }

    public static (Camera Camera, CameraController Follow) BuildCamera(Engine.Engine engine, GameConfig config)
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
    public static PlayerController BuildShip(Engine.Engine engine, ShipModels.Offer firstShip)
    {
        var ship = engine.CreateObject("Ship");
        ship.Transform.Position = SpawnPosition;
        var body = ship.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.LinearDrag = 1.6f;
        body.AngularDrag = 8f;
        body.FreezeRotation = true;
        var contact = ship.AddComponent<CircleCollider>();
        // Solid: everything the ship meets (floats, garbage, the port) is a trigger, so it bumps into nothing.
        contact.Radius = 0.45f;

        var pivot = Group(ship, "ShipPivot");
        var rocking = pivot.AddComponent<AnimationPlayer>();
        rocking.AddClip(AnimationClip.Rock(3f, 2.6f));
        rocking.Play("Rock");
        var model = engine.Instantiate(firstShip.Template, pivot.Transform);

        var player = ship.AddComponent<PlayerController>();
        player.shipPivot = pivot.Transform;
        player.playerCurrentShip = model;
        return player;
    }

    public static LevelGenerator BuildLevel(Engine.Engine engine, GameConfig config, ObjectTemplate[] garbage)
    {
        var levelObject = engine.CreateObject("Level");
        var level = levelObject.AddComponent<LevelGenerator>();
        level.config = config;
        level.prefabs = garbage;
        level.spawnArea = DriftwellTuning.SpawnArea;
        return level;
    }

    /// <summary>The port arrow: hidden until a loop is closed, then it sits at the ship and turns to the port.</summary>
    public static GameObject BuildPortPointers(Engine.Engine engine, GamePalette palette, Transform ship, Transform port)
    {
        var pointers = engine.CreateObject("PortPointers");
        var pointer = engine.CreateObject("PortPointer", pointers.Transform);
        var follow = pointer.AddComponent<FinishPointerController>();
        follow.source = ship;
        follow.target = port;
        WorldTemplates.PortArrow(pointer, palette);
        pointers.SetActive(false);
        return pointers;
    }
}
