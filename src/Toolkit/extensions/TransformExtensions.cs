using System.Numerics;
using Driftwell.Engine;

namespace OrvoUtils.Extensions;

/// <summary>Helpers over a scene object's transform.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// Asks for every child object to be destroyed, from the last child to the first. Destruction is
    /// carried out at the end of the frame, so the children are still listed until then.
    /// </summary>
    public static void DestroyChildren(this Transform transform)
    {
        var engine = transform.Engine;
        for (var i = transform.ChildCount - 1; i >= 0; i--) engine.Destroy(transform.GetChild(i).GameObject);
    }

    /// <summary>
    /// Puts the object at the world origin (not its parent's origin) with identity local rotation and
    /// unit local scale.
    /// </summary>
    public static void ResetTransform(this Transform transform)
    {
        transform.Position = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }
}
