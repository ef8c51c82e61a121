using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>The one-line tip at the bottom of the screen that says what the trip needs next.</summary>
public sealed class TripHint : Behaviour
{
    public const string CastNet = "Double-tap to lay your net";
    public const string CloseLoop = "Sail into your net to close the loop";
    public const string GoToPort = "Follow the arrow to port to sell";

    public PlayerController player = null!;

    private TextLabel? _label;
    private string? _shown;

    protected override void Awake() => _label = GetComponent<TextLabel>();

    protected override void Update()
    {
        if (_label is null) return;
        var text = player.CurrentStateName switch
        {
            PlayerController.MovingState => player.portPointers.ActiveSelf ? GoToPort : CastNet,
            PlayerController.DrawingState => CloseLoop,
            _ => "",
        };
        // Only a change of tip touches the label, so a steady frame changes nothing.
        if (ReferenceEquals(text, _shown)) return;
        _shown = text;
        _label.Text = text;
    }
}
