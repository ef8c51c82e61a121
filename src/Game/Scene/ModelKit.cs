using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>Builds models out of the unit primitives: one child object with a renderer per part.</summary>
internal static class ModelKit
{
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material,
        Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var part = parent.Engine.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        if (rotation is { } r) part.Transform.LocalRotation = r;
        part.AddComponent(new MeshRenderer(mesh, material));
        return part;
    }

    /// <summary>An empty child to hang parts under (a pivot that animates or turns as one).</summary>
    public static GameObject Group(GameObject parent, string name, Vector3 position = default)
    {
        var group = parent.Engine.CreateObject(name, parent.Transform);
        group.Transform.LocalPosition = position;
        return group;
    }

    public static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);

    public static Quaternion AboutY(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    public static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
}
