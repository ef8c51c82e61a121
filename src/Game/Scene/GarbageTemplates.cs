using System.Numerics;
using Driftwell.Engine;
using static Driftwell.Game.ModelKit;

namespace Driftwell.Game;

/// <summary>
/// The floating garbage: six kinds with their own shape, colour, net level, value and weight. Each piece
/// is a root with the collectible values, the tag and a trigger collider, and a bobbing child that holds
/// the model, so the bob never fights the capture's scale tweens on the root.
/// </summary>
public static class GarbageTemplates
{
    /// <summary>One kind of garbage and what it is worth.</summary>
    public readonly record struct Kind(string Name, int Level, int Value, float Weight);

    /// <summary>The child that shows the net level a piece needs.</summary>
    public const string NetBadgeName = "NetBadge";

    public static readonly Kind Can = new("Can", 1, 1, 0.5f);
    public static readonly Kind Bottle = new("Bottle", 1, 2, 1f);
    public static readonly Kind Bag = new("Bag", 1, 3, 1.5f);
    public static readonly Kind Crate = new("Crate", 2, 5, 3f);
    public static readonly Kind Tyre = new("Tyre", 2, 7, 4f);
    public static readonly Kind Barrel = new("Barrel", 3, 12, 6f);

    public static ObjectTemplate[] Create(GamePalette palette) =>
    [
        Template(palette, Can, 0.45f, 1.9f, bob =>
        {
            Part(bob, "Body", Mesh.Cylinder(), palette.CanBody, new Vector3(0, 0.15f, 0), new Vector3(0.38f, 0.55f, 0.38f), AboutZ(70));
            Part(bob, "Top", Mesh.Cylinder(), palette.CanTop, new Vector3(0.27f, 0.25f, 0), new Vector3(0.36f, 0.05f, 0.36f), AboutZ(70));
        }),
        Template(palette, Bottle, 0.5f, 2.3f, bob =>
        {
            Part(bob, "Body", Mesh.Cylinder(), palette.BottleGlass, new Vector3(0, 0.12f, 0), new Vector3(0.32f, 0.7f, 0.32f), AboutX(90));
            Part(bob, "Neck", Mesh.Cylinder(), palette.BottleGlass, new Vector3(0, 0.12f, 0.45f), new Vector3(0.16f, 0.25f, 0.16f), AboutX(90));
            Part(bob, "Cap", Mesh.Cylinder(), palette.BottleCap, new Vector3(0, 0.12f, 0.6f), new Vector3(0.18f, 0.08f, 0.18f), AboutX(90));
        }),
        Template(palette, Bag, 0.55f, 2.7f, bob =>
        {
            Part(bob, "Bag", Mesh.Sphere(), palette.Bag, new Vector3(0, 0.08f, 0), new Vector3(0.95f, 0.3f, 0.8f));
            Part(bob, "HandleL", Mesh.Box(), palette.BagHandle, new Vector3(-0.2f, 0.22f, 0.3f), new Vector3(0.08f, 0.2f, 0.25f));
            Part(bob, "HandleR", Mesh.Box(), palette.BagHandle, new Vector3(0.2f, 0.22f, 0.3f), new Vector3(0.08f, 0.2f, 0.25f));
        }),
        Template(palette, Crate, 0.6f, 2.5f, bob =>
        {
            Part(bob, "Crate", Mesh.Box(), palette.Crate, new Vector3(0, 0.2f, 0), new Vector3(0.85f, 0.6f, 0.85f), AboutY(20));
            Part(bob, "Plank", Mesh.Box(), palette.DarkWood, new Vector3(0, 0.51f, 0), new Vector3(0.9f, 0.04f, 0.18f), AboutY(20));
            Part(bob, "Plank2", Mesh.Box(), palette.DarkWood, new Vector3(0, 0.51f, 0), new Vector3(0.18f, 0.04f, 0.9f), AboutY(20));
        }),
        Template(palette, Tyre, 0.7f, 3.1f, bob =>
        {
            Part(bob, "Tyre", Mesh.Cylinder(), palette.Tyre, new Vector3(0, 0.05f, 0), new Vector3(1.25f, 0.34f, 1.25f));
            Part(bob, "Rim", Mesh.Cylinder(), palette.Rim, new Vector3(0, 0.08f, 0), new Vector3(0.62f, 0.36f, 0.62f));
        }),
        Template(palette, Barrel, 0.75f, 3.4f, bob =>
        {
            Part(bob, "Barrel", Mesh.Cylinder(), palette.Barrel, new Vector3(0, 0.25f, 0), new Vector3(0.9f, 1.3f, 0.9f), AboutZ(90));
            Part(bob, "BandL", Mesh.Cylinder(), palette.BarrelBand, new Vector3(-0.35f, 0.25f, 0), new Vector3(0.94f, 0.1f, 0.94f), AboutZ(90));
            Part(bob, "BandR", Mesh.Cylinder(), palette.BarrelBand, new Vector3(0.35f, 0.25f, 0), new Vector3(0.94f, 0.1f, 0.94f), AboutZ(90));
        }),
    ];

    private static ObjectTemplate Template(GamePalette palette, Kind kind, float radius, float bobPeriod, Action<GameObject> model) =>
        new(kind.Name, root =>
        {
            root.Tag = PlayerController.CollectibleTag;
            var collectible = root.AddComponent<CollectibleController>();
            collectible.level = kind.Level;
            collectible.value = kind.Value;
            collectible.weight = kind.Weight;
            var collider = root.AddComponent<CircleCollider>();
            collider.Radius = radius;
            collider.IsTrigger = true;

            // Models are drawn a little under their unit size, so the sea reads as scattered pieces around a bigger ship.
            var bob = Group(root, "Bob");
            bob.Transform.LocalScale = new Vector3(0.8f);
            var player = bob.AddComponent<AnimationPlayer>();
            player.AddClip(AnimationClip.VerticalBob(0.09f, bobPeriod, LevelGenerator.BobState));
            model(bob);

            // The net level it needs, as a coloured disc on the water round it. Made after the model, so
            // a blink (which takes the first renderer) recolours the model and not the badge.
            Part(root, NetBadgeName, Mesh.Cylinder(), palette.NetLevel(kind.Level), new Vector3(0f, -0.02f, 0f),
                new Vector3(radius * 2f, 0.02f, radius * 2f));
        });
}
