using System.Numerics;
using Driftwell.Engine;
using Velmora.Host;

namespace Velmora.Native;

/// <summary>
/// Makes the named scene objects the Android side sends its messages to. The Java side reaches a receiver
/// by its object's name, so the names are part of the contract with it; every receiver sits under one
/// parent object that lives across scene loads. Main thread only.
/// </summary>
public static class NativeProxyUtility
{
    public const string NativeProxyParentName = "NativeProxyParent";

    private static readonly Dictionary<Type, Dictionary<string, Component>> Proxies = new();
    private static GameObject? parent;

    /// <summary>The parent of every receiver, made (at the origin, kept across scene loads) when missing.</summary>
    public static GameObject NativeProxyParent
    {
        get
        {
            var engine = EngineLocator.Find("NativeProxyUtility");
            if (IsLive(parent, engine)) return parent!;
            parent = engine.Find(NativeProxyParentName) ?? engine.CreateObject(NativeProxyParentName);
            parent.Transform.Position = Vector3.Zero;
            parent.Transform.Rotation = Quaternion.Identity;
            if (parent.Transform.Parent is null) engine.DontDestroyOnLoad(parent);
            return parent;
        }
    }

    /// <summary>
    /// The live receiver of class <typeparamref name="T"/> named <paramref name="objectName"/>, or a new
    /// one: an object with exactly that name under <see cref="NativeProxyParent"/>, with a
    /// <typeparamref name="T"/> and the <paramref name="additionalComponents"/>, set up by
    /// <paramref name="initializer"/> before it is recorded.
    /// </summary>
    public static T GetOrAddNativeProxy<T>(string objectName, Action<T, Component[]>? initializer = null, params Type[] additionalComponents)
        where T : Component, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentNullException.ThrowIfNull(additionalComponents);
        var engine = EngineLocator.Find("NativeProxyUtility");
        if (!Proxies.TryGetValue(typeof(T), out var byName)) Proxies[typeof(T)] = byName = new Dictionary<string, Component>(StringComparer.Ordinal);
        if (byName.TryGetValue(objectName, out var known) && IsLive(known, engine)) return (T)known;

        foreach (var type in additionalComponents)
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
                throw new ArgumentException($"{type.FullName} cannot be added to a receiver: it must be a concrete component with a parameterless constructor.", nameof(additionalComponents));
        }

        var parentObject = NativeProxyParent;
        T receiver = null!;
        var extras = new Component[additionalComponents.Length];
        engine.Build(() =>
        {
            var obj = engine.CreateObject(objectName, parentObject.Transform);
            receiver = obj.AddComponent<T>();
            for (var i = 0; i < additionalComponents.Length; i++)
                extras[i] = obj.AddComponent((Component)Activator.CreateInstance(additionalComponents[i])!);
            initializer?.Invoke(receiver, extras);
        });
        byName[objectName] = receiver;
        return receiver;
    }

    /// <summary>Removes and destroys the receiver of class <typeparamref name="T"/> named <paramref name="objectName"/>; false when there is none.</summary>
    public static bool RemoveNativeProxy<T>(string objectName) where T : Component
    {
        ArgumentNullException.ThrowIfNull(objectName);
        if (!Proxies.TryGetValue(typeof(T), out var byName) || !byName.Remove(objectName, out var receiver)) return false;
        if (!receiver.IsDestroyed) receiver.Engine.Destroy(receiver.GameObject);
        return true;
    }

    private static bool IsLive(EngineObject? obj, GameEngine engine) => obj switch
    {
        GameObject o => !o.IsDestroyed && !o.IsDestroyPending && ReferenceEquals(o.Engine, engine),
        Component c => !c.IsDestroyed && !c.IsDestroyPending && ReferenceEquals(c.Engine, engine),
        _ => false,
    };
}
