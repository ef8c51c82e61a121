using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// The key to the badges under the pieces: one chip per net level in the badge's colour, bright for the
/// levels the ship's net takes and faint for those it does not yet.
/// </summary>
public sealed class NetLevelLegend : Behaviour
{
    /// <summary>Alpha of a chip the net is not strong enough for.</summary>
    public const float Faint = 0.3f;

    public PlayerController player = null!;

    /// <summary>Chip of level i + 1 at index i.</summary>
    public Image[] chips = [];

    protected override void Awake() => player.ProgressChanged += Refresh;

    protected override void Start() => Refresh();

    protected override void OnDestroy() => player.ProgressChanged -= Refresh;

    public void Refresh()
    {
        for (var i = 0; i < chips.Length; i++)
        {
            var c = chips[i].Color;
            chips[i].Color = c.WithAlpha(i + 1 <= player.NetStrength ? 1f : Faint);
        }
    }
}
