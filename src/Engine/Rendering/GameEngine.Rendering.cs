namespace Driftwell.Engine;

public sealed partial class GameEngine
{
    private readonly IndexedList<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<WakeTrail> _wakes = new();

    /// <summary>Every renderer in the scene, active or not, in no particular order.</summary>
    internal List<MeshRenderer> Renderers => _renderers.Items;

    /// <summary>The first light that is active and enabled; null when the scene has none.</summary>
    public Light? MainLight
    {
        get
        {
            foreach (var light in _lights)
                if (light.IsActiveAndEnabled) return light;
            return null;
        }
    }

    /// <summary>The first wake trail that is active and enabled; null when nothing leaves one.</summary>
    public WakeTrail? MainWake
    {
        get
        {
            foreach (var wake in _wakes)
                if (wake.IsActiveAndEnabled) return wake;
            return null;
        }
    }

    internal void RegisterRenderer(MeshRenderer renderer) => _renderers.Add(renderer);

    // Constant time, so a sea of pieces destroyed in one frame costs what the pieces cost.
    internal void UnregisterRenderer(MeshRenderer renderer)
    {
        if (_renderers.Remove(renderer)) renderer.LastBatch = null;
    }

    internal void RegisterLight(Light light) => _lights.Add(light);

    internal void UnregisterLight(Light light) => _lights.Remove(light);

    internal void RegisterWake(WakeTrail wake) => _wakes.Add(wake);

    internal void UnregisterWake(WakeTrail wake) => _wakes.Remove(wake);
}
