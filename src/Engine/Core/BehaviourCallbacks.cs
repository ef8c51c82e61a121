/*
 * Finds by reflection which engine calls a behaviour type overrides and caches the answer per
 * type, as flags that BehaviourRegistry puts on each added behaviour and reads after its start
 * call to choose its lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Driftwell.Engine;

/// <summary>Which engine calls a behaviour type overrides.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    /// <summary>
    /// Joins none of the registry's call lists; Awake, OnEnable, Start, OnDisable and OnDestroy
    /// have no flag because the registry invokes them regardless.
    /// </summary>
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Contact = 8,
    Pause = 16,
    Focus = 32,
    Quit = 64,
}

internal static class BehaviourCallbackTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, Inspect);

    private static BehaviourCallbacks Inspect(Type type)
    {
        var result = BehaviourCallbacks.None;
        if (Overrides(type, nameof(Behaviour.Update))) result |= BehaviourCallbacks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) result |= BehaviourCallbacks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) result |= BehaviourCallbacks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.OnContactBegin))) result |= BehaviourCallbacks.Contact;
        if (Overrides(type, nameof(Behaviour.OnPause))) result |= BehaviourCallbacks.Pause;
        if (Overrides(type, nameof(Behaviour.OnFocus))) result |= BehaviourCallbacks.Focus;
        if (Overrides(type, nameof(Behaviour.OnQuit))) result |= BehaviourCallbacks.Quit;
        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition must be Behaviour's own, so a method hiding Update with "new" does
        // not count, while an override inherited from a class in between does.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
            && method.DeclaringType != typeof(Behaviour);
    }
}
