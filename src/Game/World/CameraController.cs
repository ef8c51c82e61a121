using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>Follows the ship at the configured offset, closing a share of the gap each frame; the view angle is the scene's.</summary>
public sealed class CameraController : Behaviour
{
    public GameConfig config = null!;

    public Transform? target;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var desired = target.Position + config.offset;
        var t = MathUtil.Clamp01(config.smoothSpeed * Time.DeltaTime);
        var current = Transform.Position;
        Transform.Position = current + (desired - current) * t;
    }
}
