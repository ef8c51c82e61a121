using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>Lights the port's landing zone while the port can be reached (its collider is on).</summary>
public sealed class PortBeacon : Behaviour
{
    public Collider? portCollider;

    public GameObject? landing;

    protected override void LateUpdate()
    {
        if (portCollider is null || landing is null) return;
        var open = portCollider.Enabled;
        if (landing.ActiveSelf != open) landing.SetActive(open);
    }
}
