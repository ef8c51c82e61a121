using System.Collections.Concurrent;
using System.Reflection;

namespace Driftwell.Engine;

/// <summary>
/// Messages to named scene objects from any thread (the device side's callbacks). They wait in a
/// lock-free queue and are delivered on the main thread at the start of the next frame: each component
/// of the active object with that name gets the call of its instance method of that name taking one
/// string, public or not.
/// </summary>
internal sealed class ObjectMessenger
{
    private readonly GameEngine _engine;
    private readonly ConcurrentQueue<ObjectMessage> _queue = new();
    private readonly List<ObjectMessage> _batch = new();
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    public ObjectMessenger(GameEngine engine) => _engine = engine;

    public void Send(string objectName, string methodName, string? argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        _queue.Enqueue(new ObjectMessage(objectName, methodName, argument));
    }

    /// <summary>Delivers what was queued before this call; messages sent while delivering wait for the next frame.</summary>
    public void Deliver()
    {
        if (_queue.IsEmpty) return;
        while (_queue.TryDequeue(out var message)) _batch.Add(message);
        foreach (var message in _batch) Deliver(message);
        _batch.Clear();
    }

    private void Deliver(ObjectMessage message)
    {
        var log = _engine.Log;
        var target = _engine.Find(message.ObjectName);
        if (target is null)
        {
            log.Warning($"Message '{message.MethodName}' for object '{message.ObjectName}' was not delivered: no active object has that name.");
            return;
        }
        var received = false;
        // A receiver may add or remove components; walk the list as it was.
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyPending) continue;
            var method = Lookup(component.GetType(), message.MethodName);
            if (method is null) continue;
            received = true;
            try
            {
                method.Invoke(component, [message.Argument]);
            }
            catch (TargetInvocationException e)
            {
                log.Exception(e.InnerException ?? e, target);
            }
        }
        if (!received)
            log.Warning($"Message '{message.MethodName}' for object '{message.ObjectName}' was not delivered: none of its components has a method '{message.MethodName}(string)'.");
    }

    private MethodInfo? Lookup(Type type, string name)
    {
        if (_methods.TryGetValue((type, name), out var cached)) return cached;
        MethodInfo? found = null;
        // Private methods of base classes are not visible through the derived type, so climb the chain.
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: [typeof(string)], modifiers: null);
        }
        _methods[(type, name)] = found;
        return found;
    }

    private readonly record struct ObjectMessage(string ObjectName, string MethodName, string? Argument);
}
