namespace Driftwell.Engine;

public sealed partial class GameEngine
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();

    /// <summary>Every renderer in the scene, active or not, in no particular order.</summary>
    internal List<MeshRenderer> Renderers => _renderers;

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

    internal void RegisterRenderer(MeshRenderer renderer)
    {
        renderer.RenderIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void UnregisterRenderer(MeshRenderer renderer)
    {
        var index = renderer.RenderIndex;
        if (index < 0 || index >= _renderers.Count || !ReferenceEquals(_renderers[index], renderer)) return;
        // Swap with the last one: removal stays O(1) when many pieces are destroyed in one frame.
        var last = _renderers[^1];
        _renderers[index] = last;
        last.RenderIndex = index;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RenderIndex = -1;
        renderer.LastBatch = null;
    }

    internal void RegisterLight(Light light) => _lights.Add(light);

    internal void UnregisterLight(Light light) => _lights.Remove(light);
}
