using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Engine;

public sealed partial class Rigidbody
{
    // What the transform held when body and transform last agreed. A transform that differs from these
    // was moved by code since, and the body follows it (a teleport).
    private Vector3 _syncedPosition;
    private Quaternion _syncedRotation;
    private float _syncedAngle;

    internal void CreateBody(World world)
    {
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var angle = PhysicsMath.AngleFromRotation(rotation);
        var body = world.CreateBody(PhysicsMath.ToPlane(position), angle, _isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.Tag = this;
        // Nothing rests on a sea: a body drifts, and a sleeping body would miss a static collider that
        // moves or grows onto it (those never wake anything).
        body.SleepingAllowed = false;
        body.LinearDamping = _linearDrag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _freezeRotation;
        body.LinearVelocity = _velocity;
        body.AngularVelocity = _angularVelocity;
        Body = body;
        ApplyMass();
        if (_pendingImpulse != AVector2.Zero && !_isKinematic) body.ApplyLinearImpulse(_pendingImpulse);
        if (_pendingForce != AVector2.Zero && !_isKinematic) body.ApplyForce(_pendingForce);
        _pendingImpulse = AVector2.Zero;
        _pendingForce = AVector2.Zero;
        _syncedPosition = position;
        _syncedRotation = rotation;
        _syncedAngle = angle;
    }

    /// <summary>Takes the body out of the world, keeping its velocities for when it comes back.</summary>
    internal void DestroyBody(World world)
    {
        if (Body is null) return;
        _velocity = Body.LinearVelocity;
        _angularVelocity = Body.AngularVelocity;
        world.Remove(Body);
        Body = null;
    }

    /// <summary>Teleports the body when code moved or turned the transform since the last sync.</summary>
    internal void SyncFromTransform()
    {
        var body = Body!;
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var moved = position.X != _syncedPosition.X || position.Z != _syncedPosition.Z;
        var turned = rotation != _syncedRotation;
        if (!moved && !turned)
        {
            _syncedPosition.Y = position.Y;
            return;
        }
        var angle = turned ? PhysicsMath.AngleFromRotation(rotation) : body.Rotation;
        var planePosition = moved ? PhysicsMath.ToPlane(position) : body.Position;
        body.SetTransform(planePosition, angle);
        body.Awake = true;
        _syncedPosition = position;
        _syncedRotation = rotation;
        if (turned) _syncedAngle = angle;
    }

    /// <summary>Places the transform where the step left the body (the transform's height stays).</summary>
    internal void SyncToTransform()
    {
        var body = Body!;
        var t = Transform;
        var p = body.Position;
        if (p.X != _syncedPosition.X || p.Y != _syncedPosition.Z)
        {
            t.Position = new Vector3(p.X, _syncedPosition.Y, p.Y);
            _syncedPosition = t.Position;
        }
        var angle = body.Rotation;
        if (angle != _syncedAngle)
        {
            t.Rotation = PhysicsMath.RotationFromAngle(angle);
            _syncedRotation = t.Rotation;
            _syncedAngle = angle;
        }
    }

    /// <summary>
    /// Gives the body its set mass. The solid colliders (density 1) decide where the mass sits and so
    /// the rotational inertia, which is scaled with it; sensors add nothing.
    /// </summary>
    internal void ApplyMass()
    {
        MassDirty = false;
        var body = Body;
        if (body is null || body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        var shapeMass = body.Mass;
        var shapeInertia = body.Inertia;
        body.Mass = _mass;
        if (!_freezeRotation && shapeMass > 0 && shapeInertia > 0) body.Inertia = shapeInertia * (_mass / shapeMass);
    }
}
