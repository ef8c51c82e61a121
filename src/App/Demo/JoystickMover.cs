/*
 * Turns the joystick's direction into a step across the sea and a new heading on each Update.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.App.Demo;

/// <summary>Moves its object over the sea along the joystick's direction.</summary>
internal sealed class JoystickMover : Behaviour
{
    public Joystick? Joystick { get; set; }

    public float Speed { get; set; } = 6f;

    protected override void Update()
    {
        if (Joystick is null) return;
        var d = Joystick.Direction;
        // At rest the last heading stays, and LookRotation gets no zero vector.
        if (d.LengthSquared() < 1e-6f) return;
        var p = Transform.Position + new Vector3(d.X, 0f, d.Y) * (Speed * Time.DeltaTime);
        // Y is clamped to itself, so only X (-12 to 12) and Z (-6 to 14) are limited.
        Transform.Position = Vector3.Clamp(p, new Vector3(-12f, p.Y, -6f), new Vector3(12f, p.Y, 14f));
        Transform.Rotation = MathUtil.LookRotation(new Vector3(d.X, 0f, d.Y));
    }
}
