using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>A piece of floating garbage: what net it takes, what it is worth and what it weighs.</summary>
public sealed class CollectibleController : Behaviour
{
    /// <summary>The net strength needed to catch it.</summary>
    public int level;

    /// <summary>Cargo value.</summary>
    public int value;

    /// <summary>Cargo weight.</summary>
    public float weight;

    /// <summary>
    /// True once the piece is cargo. It stays in the sea's list until its shrink ends, and a loop closed
    /// around it meanwhile must not sell it a second time.
    /// </summary>
    public bool IsCaptured { get; internal set; }

    private MeshRenderer? _blinkRenderer;
    private Material? _ownMaterial;
    private int _blinkVersion;

    /// <summary>True while the piece shows a blink material.</summary>
    public bool IsBlinking => _blinkRenderer is not null;

    /// <summary>Shows the piece in <paramref name="targetMat"/> for <paramref name="blinkTime"/> seconds.</summary>
    /// <remarks>
    /// A blink that starts while another runs keeps the piece's own material to come back to, and only the
    /// latest blink puts it back: otherwise a piece refused twice in a row would keep the feedback colour.
    /// </remarks>
    public void Blink(Material targetMat, float blinkTime)
    {
        ArgumentNullException.ThrowIfNull(targetMat);
        var renderer = _blinkRenderer ?? GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is null) return;
        if (_blinkRenderer is null)
        {
            _blinkRenderer = renderer;
            _ownMaterial = renderer.Material;
        }
        renderer.Material = targetMat;
        var version = ++_blinkVersion;
        Engine.Tweens.DelayedCall(blinkTime, () => EndBlink(version), GameObject);
    }

    private void EndBlink(int version)
    {
        if (version != _blinkVersion || _blinkRenderer is null) return;
        if (!_blinkRenderer.IsDestroyed && !_blinkRenderer.IsDestroyPending) _blinkRenderer.Material = _ownMaterial;
        _blinkRenderer = null;
        _ownMaterial = null;
    }
}
