using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// The warning at the edge of the ship's range: a pulsing line on the screen and an orange arrow at the
/// ship that points home, shown while the ship is in the rough water before the edge.
/// </summary>
public sealed class TurnBackCue : Behaviour
{
    public const string Text = "Rough water - turn back!";

    public SeaLeash leash = null!;

    /// <summary>The screen line; its text is set once, so showing it costs nothing per frame.</summary>
    public TextLabel label = null!;

    /// <summary>The arrow at the ship toward the port.</summary>
    public GameObject arrow = null!;

    protected override void Start()
    {
        label.Text = Text;
        Show(false);
    }

    protected override void Update()
    {
        var show = leash.InRoughWater;
        if (show != label.Enabled) Show(show);
        // A slow pulse, so the line catches the eye without flickering.
        if (show) label.Alpha = 0.65f + 0.35f * MathF.Sin(Time.Time * 6f);
    }

    private void Show(bool show)
    {
        label.Enabled = show;
        if (arrow.ActiveSelf != show) arrow.SetActive(show);
    }
}
