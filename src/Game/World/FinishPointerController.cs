using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>The arrow at the ship that points to the port while cargo is aboard.</summary>
public sealed class FinishPointerController : Behaviour
{
    public Transform? source;

    public Transform? target;

    protected override void LateUpdate()
    {
        if (source is null || target is null) return;
        Transform.Position = source.Position;
        var to = target.Position;
        // Look along the sea, so the arrow stays flat whatever the heights of ship and port.
        Transform.LookAt(new System.Numerics.Vector3(to.X, Transform.Position.Y, to.Z));
    }
}
