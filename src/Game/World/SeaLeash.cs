using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// The edge of the sea: the ship may sail at most its range stat from the port. The last stretch before
/// the edge is rough water that pushes the ship back toward the port, harder the deeper it goes; a
/// stronger hull narrows that stretch, so more of the range is sailed at full speed. At the edge itself
/// the ship is held on the circle and loses the part of its speed that points outward.
/// </summary>
/// <remarks>
/// Everything here reads the physics state only, on the fixed step, so a replay sails the same way
/// whatever the frame rate.
/// </remarks>
public sealed class SeaLeash : Behaviour
{
    /// <summary>Width of the rough water with a hull of strength 1; hull strength n makes it 1/n of this.</summary>
    public const float RoughWaterAtHullOne = 10f;

    /// <summary>The push at the edge, as a multiple of the ship's full thrust (more than 1, so no thrust sails through).</summary>
    public const float EdgePush = 2.5f;

    public PlayerController player = null!;

    /// <summary>The port, the centre of the ship's range.</summary>
    public Transform port = null!;

    private Rigidbody? _body;

    /// <summary>How far the ship is from the port now, on the sea.</summary>
    public float DistanceFromPort { get; private set; }

    /// <summary>True while the ship is in the rough water before the edge (the turn-back cue shows then).</summary>
    public bool InRoughWater { get; private set; }

    /// <summary>The width of rough water before the edge for a hull of strength <paramref name="hullStrength"/>.</summary>
    public static float RoughWaterWidth(int hullStrength) => RoughWaterAtHullOne / Math.Max(1, hullStrength);

    /// <summary>Where the rough water starts: range minus its width, never below half the range.</summary>
    public static float CalmRadius(float range, int hullStrength) =>
        MathF.Max(range * 0.5f, range - RoughWaterWidth(hullStrength));

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is null) return;
        var range = player.ShipRange;
        var position = _body.Position;
        var centre = port.Position;
        var outward = new Vector2(position.X - centre.X, position.Z - centre.Z);
        var distance = outward.Length();
        DistanceFromPort = distance;
        var calm = CalmRadius(range, player.ShipStrength);
        InRoughWater = distance > calm;
        if (!InRoughWater || distance <= 0f) return;

        var away = outward / distance;
        if (distance >= range)
        {
            // Held on the edge: back onto the circle, and no speed outward.
            _body.Position = new Vector3(centre.X + away.X * range, position.Y, centre.Z + away.Y * range);
            var v = _body.Velocity;
            var along = v.X * away.X + v.Z * away.Y;
            if (along > 0f) _body.Velocity = new Vector3(v.X - along * away.X, 0f, v.Z - along * away.Y);
        }

        var depth = MathUtil.Clamp01((distance - calm) / (range - calm));
        var push = EdgePush * player.FullThrust * depth * depth;
        _body.AddForce(new Vector3(-away.X * push, 0f, -away.Y * push));
    }
}
