using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// What a clip does to its object at one moment, relative to where the object would otherwise be: a local
/// position offset, a rotation applied after the object's own and a scale factor.
/// </summary>
public readonly record struct AnimationPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>No change at all.</summary>
    public static readonly AnimationPose Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static AnimationPose Offset(Vector3 position) => new(position, Quaternion.Identity, Vector3.One);

    /// <summary>This pose followed by another (layers stack this way).</summary>
    public AnimationPose Then(in AnimationPose other) =>
        new(Position + other.Position, Quaternion.Normalize(Rotation * other.Rotation), Scale * other.Scale);
}
