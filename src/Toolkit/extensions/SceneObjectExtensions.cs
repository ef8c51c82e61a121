using Driftwell.Engine;

namespace OrvoUtils.Extensions;

/// <summary>Helpers over scene objects.</summary>
public static class SceneObjectExtensions
{
    /// <inheritdoc cref="TransformExtensions.DestroyChildren(Transform)"/>
    public static void DestroyChildren(this GameObject obj) => obj.Transform.DestroyChildren();

    /// <inheritdoc cref="TransformExtensions.ResetTransform(Transform)"/>
    public static void ResetTransform(this GameObject obj) => obj.Transform.ResetTransform();

    /// <summary>The object's component of type <typeparamref name="T"/>, added first when it has none.</summary>
    public static T GetOrAddComponent<T>(this GameObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static bool HasComponent<T>(this GameObject obj) where T : class => obj.GetComponent<T>() is not null;
}
