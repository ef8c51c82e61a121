using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// "Tap to continue", once the finish message has gone and a release of the pointer leaves the finished
/// trip (that is when "Finished" can be left).
/// </summary>
public sealed class ContinuePrompt : Behaviour
{
    public const string Text = "Tap to continue";

    public PlayerController player = null!;

    public TextLabel label = null!;

    protected override void Start()
    {
        label.Text = Text;
        label.Enabled = false;
    }

    protected override void Update()
    {
        var show = player.CurrentStateName == PlayerController.FinishedState && !player.finishText.Enabled;
        if (show != label.Enabled) label.Enabled = show;
        if (show) label.Alpha = 0.7f + 0.3f * MathF.Sin(Time.Time * 4f);
    }
}
