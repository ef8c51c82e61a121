using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Engine;

/// <summary>
/// A body that moves on the sea (the X-Z plane) under impulses, forces, drag and contacts. After each
/// physics step the body places its object's transform; a transform moved by code teleports the body.
/// Only the heading (rotation about +Y) is simulated; the height of the object is left alone.
/// </summary>
/// <remarks>
/// Settings made before the body is in the simulation (before its object is active) are kept and applied
/// when it joins. Disabling the component or deactivating its object takes the body out of the world.
/// </remarks>
public sealed partial class Rigidbody : Behaviour, IIndexedItem
{
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _freezeRotation;
    private AVector2 _velocity;
    private float _angularVelocity;
    private AVector2 _pendingImpulse;
    private AVector2 _pendingForce;

    internal Body? Body;

    /// <summary>Position in the physics world's body list; -1 while out of the simulation.</summary>
    int IIndexedItem.ListIndex { get; set; } = -1;

    internal readonly List<Collider> Attached = new(2);
    internal bool MassDirty;

    /// <summary>Mass in kilograms; the colliders only shape the body's rotational inertia.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive finite number.");
            _mass = value;
            MassDirty = true;
            if (Body is not null) ApplyMass();
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = NonNegative(value, nameof(LinearDrag));
            if (Body is not null) Body.LinearDamping = _linearDrag;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = NonNegative(value, nameof(AngularDrag));
            if (Body is not null) Body.AngularDamping = _angularDrag;
        }
    }

    /// <summary>A kinematic body moves only by its velocity or by code; contacts do not push it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            Body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            ApplyMass();
        }
    }

    /// <summary>Contacts and torques do not turn the body; <see cref="MoveRotation"/> and code still do.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Body is null) return;
            Body.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>Velocity on the sea in units per second; Y is always 0.</summary>
    public Vector3 Velocity
    {
        get => PhysicsMath.ToWorld(Body?.LinearVelocity ?? _velocity, 0);
        set
        {
            if (!PhysicsMath.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's velocity must be finite.");
            _velocity = PhysicsMath.ToPlane(value);
            if (Body is not null) Body.LinearVelocity = _velocity;
        }
    }

    /// <summary>Turn rate in degrees per second about +Y (positive turns +Z toward +X).</summary>
    public float AngularVelocity
    {
        get => PhysicsMath.FromAngularVelocity(Body?.AngularVelocity ?? _angularVelocity);
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's angular velocity must be finite.");
            _angularVelocity = PhysicsMath.ToAngularVelocity(value);
            if (Body is not null) Body.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>The body's position (the transform's height is kept); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body is null) return Transform.Position;
            SyncFromTransform();
            return PhysicsMath.ToWorld(Body.Position, Transform.Position.Y);
        }
        set
        {
            if (!PhysicsMath.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's position must be finite.");
            Transform.Position = value;
            if (Body is not null) SyncFromTransform();
        }
    }

    /// <summary>The body's heading as a rotation about +Y; setting it teleports the body's rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Body is null) return MathUtil.FromHeading(MathUtil.HeadingDegrees(Transform.Rotation));
            SyncFromTransform();
            return PhysicsMath.RotationFromAngle(Body.Rotation);
        }
        set
        {
            Transform.Rotation = value;
            if (Body is not null) SyncFromTransform();
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass (Y ignored).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!PhysicsMath.IsFinite(impulse))
            throw new ArgumentOutOfRangeException(nameof(impulse), impulse, "An impulse must be finite.");
        var v = PhysicsMath.ToPlane(impulse);
        if (Body is null) _pendingImpulse += v;
        else if (Body.BodyType == BodyType.Dynamic) Body.ApplyLinearImpulse(v);
    }

    /// <summary>Pushes the body with <paramref name="force"/> (newtons, Y ignored) during the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!PhysicsMath.IsFinite(force))
            throw new ArgumentOutOfRangeException(nameof(force), force, "A force must be finite.");
        var v = PhysicsMath.ToPlane(force);
        if (Body is null) _pendingForce += v;
        else if (Body.BodyType == BodyType.Dynamic) Body.ApplyForce(v);
    }

    /// <summary>Turns the body to the heading of <paramref name="rotation"/>; the transform follows after the step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var angle = PhysicsMath.AngleFromRotation(rotation);
        if (!float.IsFinite(angle))
            throw new ArgumentOutOfRangeException(nameof(rotation), rotation, "A rotation must be finite.");
        if (Body is null)
        {
            Transform.Rotation = PhysicsMath.RotationFromAngle(angle);
            return;
        }
        SyncFromTransform();
        Body.SetTransform(Body.Position, angle);
        Body.Awake = true;
    }

    protected internal override void OnEnable() => Engine.Physics.AddBody(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveBody(this);

    private static float NonNegative(float value, string name)
    {
        if (!(value >= 0) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");
        return value;
    }
}
