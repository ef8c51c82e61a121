using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// The loaded game scene: the objects that tests, replays and dumps look at, and the named controls a
/// replay can click.
/// </summary>
public sealed class DriftwellGame
{
    private readonly Dictionary<string, Button> _controls = new(StringComparer.Ordinal);
    private readonly List<string> _controlNames = new();

    internal DriftwellGame(GameEngine engine, GameConfig config, GamePalette palette)
    {
        Engine = engine;
        Config = config;
        Palette = palette;
    }

    public GameEngine Engine { get; }

    public GameConfig Config { get; }

    public GamePalette Palette { get; }

    public PlayerController Player { get; internal set; } = null!;

    public LevelGenerator Level { get; internal set; } = null!;

    /// <summary>The port's object (its collider is the ship's <c>portCollider</c>).</summary>
    public GameObject Port { get; internal set; } = null!;

    public Collider PortCollider { get; internal set; } = null!;

    public Camera Camera { get; internal set; } = null!;

    /// <summary>The edge of the sea on the ship (its range from the port).</summary>
    public SeaLeash Leash { get; internal set; } = null!;

    /// <summary>The screen line of the turn-back cue.</summary>
    public TextLabel TurnBackLabel { get; internal set; } = null!;

    /// <summary>The refusal reasons shown over the pieces.</summary>
    public ReasonLabels Reasons { get; internal set; } = null!;

    /// <summary>The sparks of captures.</summary>
    public CaptureBursts Bursts { get; internal set; } = null!;

    /// <summary>The count of the sale in the finish message.</summary>
    public SaleReadout Sale { get; internal set; } = null!;

    /// <summary>The one-line tip at the bottom of the screen.</summary>
    public TripHint Hint { get; internal set; } = null!;

    /// <summary>The ship's wake, which the water draws as foam.</summary>
    public WakeTrail Wake { get; internal set; } = null!;

    /// <summary>The first trip's ghost loop.</summary>
    public GhostLoop Ghost { get; internal set; } = null!;

    /// <summary>"Tap to continue" after a sale.</summary>
    public TextLabel ContinueLabel { get; internal set; } = null!;

    public ShipModels.Offer[] Ships { get; internal set; } = [];

    /// <summary>The object reserved for the publisher SDK's scene component; empty in the game's own build.</summary>
    public GameObject SdkRoot { get; internal set; } = null!;

    /// <summary>Names of the controls a replay can click, in the order they were made.</summary>
    public IReadOnlyList<string> ControlNames => _controlNames;

    public bool TryGetControl(string name, out Button button) => _controls.TryGetValue(name, out button!);

    internal void AddControl(Button button)
    {
        var name = button.GameObject.Name;
        if (!_controls.TryAdd(name, button))
            throw new InvalidOperationException($"Two controls of the scene are named '{name}'; replays click controls by name.");
        _controlNames.Add(name);
    }
}
