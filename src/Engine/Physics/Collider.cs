using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Engine;

/// <summary>
/// A shape on the sea that touches other shapes. It belongs to the nearest <see cref="Rigidbody"/> on its
/// object or a parent; with none it is static (it stays where its transform puts it). Its size follows
/// the object's scale on X and Z. Switched off (or on an inactive object) it touches nothing.
/// </summary>
public abstract partial class Collider : Behaviour, IIndexedItem
{
    private bool _isTrigger;
    private Vector3 _center;

    internal Fixture? Fixture;
    internal Rigidbody? Owner;
    internal Body? StaticBody;

    /// <summary>Position in the physics world's collider list; -1 while out of the simulation.</summary>
    int IIndexedItem.ListIndex { get; set; } = -1;

    internal bool InWorld => ((IIndexedItem)this).ListIndex >= 0;
    internal bool ShapeDirty = true;

    /// <summary>A trigger (sensor) reports contacts but does not push or stop anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeDirty = true;
        }
    }

    /// <summary>The shape's centre in the object's own space (X and Z are used).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!PhysicsMath.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A collider's centre must be finite.");
            _center = value;
            ShapeDirty = true;
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider or one not in the simulation.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>A new shape for this collider at the given scale, centred at <paramref name="offset"/> and turned by <paramref name="angle"/> in its body; null when it has no area.</summary>
    internal abstract Shape? CreateShape(AVector2 scale, AVector2 offset, float angle);

    /// <summary>Reshapes <paramref name="shape"/> (made by <see cref="CreateShape"/>) in place; false when the collider has no area at this scale.</summary>
    internal abstract bool UpdateShape(Shape shape, AVector2 scale, AVector2 offset, float angle);

    protected internal override void OnEnable() => Engine.Physics.AddCollider(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveCollider(this);

    /// <summary>Marks the shape for rebuilding before the next physics step (its size or centre changed).</summary>
    protected void Invalidate() => ShapeDirty = true;

    /// <summary>Smallest half extent that still makes a shape; below it the collider touches nothing.</summary>
    internal const float MinExtent = 1e-4f;
}
