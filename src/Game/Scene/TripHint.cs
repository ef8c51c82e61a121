using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>The one-line tip at the bottom of the screen that says what the trip needs next.</summary>
public sealed class TripHint : Behaviour
{
    public const string CastNet = "Double-tap to lay your net";
    public const string CloseLoop = "Sail into your net to close the loop";
    public const string GoToPort = "Follow the arrow to port to sell";

    /// <summary>The first trip's tips, while the ghost loop shows the way.</summary>
    public const string FirstCastNet = "Sail to the white dot, then double-tap";
    public const string FirstCloseLoop = "Follow the circle back into your net";

    public PlayerController player = null!;

    /// <summary>The first trip's ghost loop; its tips are shown until it has gone.</summary>
    public GhostLoop? ghost;

    private TextLabel? _label;
    private string? _shown;

    protected override void Awake() => _label = GetComponent<TextLabel>();

    protected override void Update()
    {
        if (_label is null) return;
        var first = ghost is not null && !ghost.Done;
        var text = player.CurrentStateName switch
        {
            PlayerController.MovingState => player.portPointers.ActiveSelf ? GoToPort : first ? FirstCastNet : CastNet,
            PlayerController.DrawingState => first ? FirstCloseLoop : CloseLoop,
            _ => "",
        };
        // Only a change of tip touches the label, so a steady frame changes nothing.
        if (ReferenceEquals(text, _shown)) return;
        _shown = text;
        _label.Text = text;
    }
}
