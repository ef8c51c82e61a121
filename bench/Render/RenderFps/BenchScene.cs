using System.Numerics;

namespace Driftwell.Bench.Render;

/// <summary>
/// The scenes every loop draws, laid out once so our renderer and the bare loops see exactly the same
/// shapes: where each one is, its mesh kind, its colour, and where the camera stands.
/// </summary>
internal sealed class BenchScene
{
    public enum Shape { Box, Sphere, Cylinder, Plane }

    public readonly record struct Item(Shape Shape, int Colour, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    public static readonly Vector4[] Colours =
    [
        new(0.85f, 0.25f, 0.2f, 1), new(0.95f, 0.8f, 0.2f, 1), new(0.25f, 0.75f, 0.35f, 1), new(0.6f, 0.6f, 0.65f, 1), new(0.1f, 0.35f, 0.6f, 1),
    ];

    public required string Name { get; init; }
    public required List<Item> Items { get; init; }
    public required Vector3 CameraPosition { get; init; }
    public required Vector3 CameraTarget { get; init; }
    public float FieldOfView { get; init; } = 60f;
    public float FarClip { get; init; } = 1000f;

    /// <summary>
    /// 2,000 boxes floating on a 50 x 40 grid, seen like the game sees its sea: from behind and above,
    /// so the far and side parts of the field are out of view.
    /// </summary>
    public static BenchScene Boxes(bool allInView)
    {
        var items = new List<Item>(2000);
        for (var row = 0; row < 40; row++)
            for (var column = 0; column < 50; column++)
            {
                var i = row * 50 + column;
                items.Add(new Item(Shape.Box, i % 4,
                    new Vector3((column - 24.5f) * 1.6f, 0.4f, row * 1.6f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.61f),
                    new Vector3(0.8f)));
            }
        return allInView
            ? new BenchScene { Name = "boxes-all-in-view", Items = items, CameraPosition = new Vector3(0, 135, 31.2f), CameraTarget = new Vector3(0, 0, 31.21f) }
            : new BenchScene { Name = "boxes", Items = items, CameraPosition = new Vector3(0, 16, -12), CameraTarget = new Vector3(0, 0, 14) };
    }

    /// <summary>About twenty lit shapes on a sea, like one screen of the game.</summary>
    public static BenchScene Demo()
    {
        var items = new List<Item> { new(Shape.Plane, 4, new Vector3(0, 0, 6), Quaternion.Identity, new Vector3(16, 1, 24)) };
        for (var i = 0; i < 19; i++)
        {
            var shape = (Shape)(i % 3);
            items.Add(new Item(shape, i % 4,
                new Vector3((i % 4 - 1.5f) * 2.4f, 0.5f, (i / 4) * 2.6f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f),
                shape == Shape.Cylinder ? new Vector3(0.8f, 1.2f, 0.8f) : Vector3.One));
        }
        return new BenchScene { Name = "demo", Items = items, CameraPosition = new Vector3(0, 11, -9), CameraTarget = new Vector3(0, 0, 6) };
    }

    public static Matrix4x4 World(in Item item) =>
        Matrix4x4.CreateScale(item.Scale) * Matrix4x4.CreateFromQuaternion(item.Rotation) * Matrix4x4.CreateTranslation(item.Position);

    /// <summary>Unit direction the light travels in, shared by every loop.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    public static readonly Vector3 Ambient = new(0.38f, 0.4f, 0.46f);
}
