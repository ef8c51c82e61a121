using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Driftwell.Engine;

public abstract partial class Collider
{
    // The scale the shape was last built for, and the pose of a static collider's own body.
    private AVector2 _builtScale = new(float.NaN, float.NaN);
    private Vector3 _staticPosition;
    private Quaternion _staticRotation;

    // The shape as the trigger pass's distance test reads it, kept in line with every reshape.
    private DistanceProxy _distanceProxy;

    /// <summary>
    /// Brings the fixture in line with the transform before a step: a static collider follows its object,
    /// and a changed scale, size, centre or trigger flag reshapes it in place, so an ongoing touch goes on.
    /// </summary>
    internal void Refresh(World world)
    {
        var t = Transform;
        var moved = false;
        if (Owner is null && StaticBody is not null)
        {
            var position = t.Position;
            var rotation = t.Rotation;
            if (position != _staticPosition || rotation != _staticRotation)
            {
                _staticPosition = position;
                _staticRotation = rotation;
                moved = true;
            }
        }
        var lossy = t.LossyScale;
        var scale = new AVector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Z));
        // Reshaping places a static body too. A trigger without area touches nothing wherever it is: it is
        // placed when it grows again, so a sea of pieces moved while they are nothing moves no proxy yet.
        if (ShapeDirty || scale != _builtScale) Reshape(world, scale);
        else if (moved && HasArea) PlaceStaticBody();
    }

    private void Reshape(World world, AVector2 scale)
    {
        ShapeDirty = false;
        _builtScale = scale;
        var (offset, angle) = PoseInBody(scale);
        if (Fixture is not null)
        {
            if (UpdateShape(Fixture.Shape, scale, offset, angle))
            {
                SetSensor(Fixture);
                DistanceProxies.Refresh(ref _distanceProxy, Fixture.Shape);
                Fixture.Shape.Density = _isTrigger ? 0f : 1f;
                // Setting the transform again refreshes the broad-phase bounds of the reshaped fixture.
                var body = Fixture.Body;
                if (ReferenceEquals(body, StaticBody)) PlaceStaticBody();
                else body.SetTransform(body.Position, body.Rotation);
                if (Owner is not null) Owner.MassDirty = true;
                HasArea = true;
                return;
            }
            // A trigger without area keeps its fixture, which only the trigger pass reads and which then
            // passes it by: taking it out of the library and putting a new one in as it grows again cost a
            // removal and a new fixture for every piece of a sea growing from nothing.
            if (_isTrigger && Fixture.IsSensor)
            {
                HasArea = false;
                return;
            }
            RemoveFixture(world);
            return;
        }
        var shape = CreateShape(scale, offset, angle);
        if (shape is null) return;
        shape.Density = _isTrigger ? 0f : 1f;
        var target = Owner?.Body ?? EnsureStaticBody(world);
        Fixture = target.CreateFixture(shape);
        Fixture.Tag = this;
        Fixture.IsSensor = _isTrigger;
        DistanceProxies.Refresh(ref _distanceProxy, Fixture.Shape);
        HasArea = true;
        if (Owner is not null) Owner.MassDirty = true;
    }

    /// <summary>
    /// Puts the collider's own body at its object's pose. The library then looks for new contacts of what
    /// moved, one search per call; a trigger's body never gets one (the trigger pass reads the broad phase
    /// as it is), so for a trigger the search is left to the step's own, once for all that moved.
    /// </summary>
    private void PlaceStaticBody()
    {
        var position = PhysicsMath.ToPlane(_staticPosition);
        var angle = PhysicsMath.AngleFromRotation(_staticRotation);
        if (Fixture is { IsSensor: true }) StaticBody!.SetTransformIgnoreContacts(ref position, angle);
        else StaticBody!.SetTransform(position, angle);
    }

    /// <summary>False while the fixture is kept for a trigger scaled to nothing: it touches nothing then.</summary>
    internal bool HasArea { get; private set; }

        /// <summary>The fixture's shape as the distance test reads it.</summary>
    internal DistanceProxy DistanceProxy => _distanceProxy;

    /// <summary>
    /// A fixture that turns trigger or solid changes hands between the library's contacts and the trigger
    /// pass. Changing its group and back is the library's only way to have its contacts filtered again and
    /// its pairs looked for anew.
    /// </summary>
    private void SetSensor(Fixture fixture)
    {
        if (fixture.IsSensor == _isTrigger) return;
        fixture.IsSensor = _isTrigger;
        var group = fixture.CollisionGroup;
        fixture.CollisionGroup = (short)(group == 0 ? 1 : 0);
        fixture.CollisionGroup = group;
    }

    /// <summary>Where the shape sits in the body it belongs to: its own static body, or its rigid body.</summary>
    private (AVector2 Offset, float Angle) PoseInBody(AVector2 scale)
    {
        var local = new AVector2(_center.X * scale.X, _center.Z * scale.Y);
        if (Owner is null || ReferenceEquals(Owner.GameObject, GameObject)) return (local, 0f);
        var body = Owner.Body!;
        var t = Transform;
        var ownAngle = PhysicsMath.AngleFromRotation(t.Rotation);
        var centerOnPlane = PhysicsMath.ToPlane(t.Position) + PhysicsMath.Rotate(local, ownAngle);
        var relative = PhysicsMath.Rotate(centerOnPlane - PhysicsMath.ToPlane(Owner.Transform.Position), -body.Rotation);
        return (relative, ownAngle - body.Rotation);
    }

    private Body EnsureStaticBody(World world)
    {
        if (StaticBody is not null) return StaticBody;
        var t = Transform;
        _staticPosition = t.Position;
        _staticRotation = t.Rotation;
        StaticBody = Engine.Physics.TakeStaticBody(PhysicsMath.ToPlane(_staticPosition), PhysicsMath.AngleFromRotation(_staticRotation));
        StaticBody.Tag = this;
        return StaticBody;
    }

    private void RemoveFixture(World world)
    {
        if (Fixture is not null)
        {
            Fixture.Body.Remove(Fixture);
            Fixture = null;
            if (Owner is not null) Owner.MassDirty = true;
        }
        if (StaticBody is not null)
        {
            Engine.Physics.ReturnStaticBody(StaticBody);
            StaticBody = null;
        }
    }

    /// <summary>Leaves the simulation: the fixture (and a static collider's own body) go, ending its touches.</summary>
    internal void Detach(World world)
    {
        RemoveFixture(world);
        if (Owner is not null)
        {
            Owner.Attached.Remove(this);
            Owner = null;
        }
        ShapeDirty = true;
    }
}
