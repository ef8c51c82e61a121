using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Engine;

/// <summary>
/// The engine's physics: the rigid bodies and colliders of active objects in one 2D world on the X-Z
/// plane, without gravity. Each fixed step it teleports bodies that code moved, steps the world, places
/// the transforms, and then tells both objects of every new touch (once per touch).
/// </summary>
/// <remarks>
/// Contacts are only collected while the world steps and handed to behaviours after it, when the world
/// is unlocked: a contact handler may then switch colliders off, destroy objects or create new ones.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly GameEngine _engine;
    private readonly World _world;
    // Swap-remove keeps removal cheap; the order of the lists only matters for determinism, and it is
    // itself deterministic.
    private readonly IndexedList<Rigidbody> _bodies = new();
    private readonly IndexedList<Collider> _colliders = new();
    private readonly Stack<Body> _spareStaticBodies = new();
    private readonly BeginContactDelegate _onBeginContact;
    private bool _structureDirty;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new World(AVector2.Zero);
        // The delegate lives in a field so that the world's callback never allocates a new one.
        _onBeginContact = OnBeginContact;
        _world.ContactManager.BeginContact = _onBeginContact;
        _solidOnly = BothSolid;
        _world.ContactManager.ContactFilter = _solidOnly;
        _onNearFixture = OnNearFixture;
    }

    /// <summary>Rigid bodies in the simulation (enabled, on active objects).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders in the simulation (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Touches begun in the last step (after filtering out colliders that were switched off).</summary>
    public int LastStepContacts { get; private set; }

    /// <summary>The bare physics world, for tools and measurements; the engine keeps it in step with the scene.</summary>
    internal World World => _world;

    /// <summary>One fixed step: scene to bodies, the world's step, bodies to scene, contact calls.</summary>
    internal void Step(float step)
    {
        ResolveOwners();
        var bodies = _bodies.Items;
        for (var i = 0; i < bodies.Count; i++) bodies[i].SyncFromTransform();
        var colliders = _colliders.Items;
        for (var i = 0; i < colliders.Count; i++) colliders[i].Refresh(_world);
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].MassDirty) bodies[i].ApplyMass();

        FindTriggerTouches();
        _world.Step(step);

        for (var i = 0; i < bodies.Count; i++) bodies[i].SyncToTransform();
        DispatchContacts();
    }

    internal void AddBody(Rigidbody body)
    {
        if (body.Body is not null) return;
        body.CreateBody(_world);
        _bodies.Add(body);
        _structureDirty = true;
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (body.Body is null) return;
        // Its colliders become static (or join a body further up) at the next step.
        for (var i = body.Attached.Count - 1; i >= 0; i--) body.Attached[i].Detach(_world);
        body.DestroyBody(_world);
        _bodies.Remove(body);
        _structureDirty = true;
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.InWorld) return;
        collider.ShapeDirty = true;
        _colliders.Add(collider);
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider collider)
    {
        if (!collider.InWorld) return;
        collider.Detach(_world);
        _colliders.Remove(collider);
    }

    /// <summary>A body of its own for a static collider, a spare one when there is one.</summary>
    internal Body TakeStaticBody(AVector2 position, float angle)
    {
        if (!_spareStaticBodies.TryPop(out var body)) return _world.CreateBody(position, angle, BodyType.Static);
        body.SetTransform(position, angle);
        return body;
    }

    /// <summary>
    /// Keeps a static collider's emptied body for the next one instead of removing it: the world removes a
    /// body by searching and shifting its list, which made clearing a sea of thousands of pieces quadratic.
    /// </summary>
    internal void ReturnStaticBody(Body body)
    {
        body.Tag = null;
        _spareStaticBodies.Push(body);
    }

    /// <summary>An object moved to another parent: colliders may now belong to another rigid body, or to none.</summary>
    internal void HierarchyChanged() => _structureDirty = true;

    internal void Clear()
    {
        for (var i = _colliders.Count - 1; i >= 0; i--) RemoveCollider(_colliders[i]);
        for (var i = _bodies.Count - 1; i >= 0; i--) RemoveBody(_bodies[i]);
        _pending.Clear();
        _triggerTouches.Clear();
        _triggerTouchesBefore.Clear();
    }

    /// <summary>After bodies or colliders came or went, every collider finds the rigid body it belongs to.</summary>
    private void ResolveOwners()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        foreach (var collider in _colliders.Items)
        {
            var owner = FindOwner(collider);
            if (ReferenceEquals(owner, collider.Owner)) continue;
            collider.Detach(_world);
            collider.Owner = owner;
            owner?.Attached.Add(collider);
        }
    }

    private static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<Rigidbody>();
            if (body is { Body: not null }) return body;
        }
        return null;
    }
}
