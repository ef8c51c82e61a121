using System.Numerics;
using Driftwell.Engine;
using Driftwell.Engine.Audio;
using OrvoUtils.FSM;

namespace Driftwell.Game;

/// <summary>
/// The player's ship and the play loop of one trip: wait at the spawn point ("Idle"), sail out
/// ("Moving"), lay a net line ("Drawing"), close it around garbage, sell the cargo at port and show the
/// finish message ("Finished"). It also keeps the ship's stats, upgrade costs and currency.
/// </summary>
/// <remarks>
/// The public camelCase fields are the references and values the scene sets before the object is
/// created; everything else is the ship's own state. Split by facet: states, movement and drawing,
/// capture and port, stats and upgrades, the ship menu.
/// </remarks>
public sealed partial class PlayerController : FsmBehaviour
{
    /// <summary>Seconds from the first press of a double tap within which the second must come.</summary>
    public const float TapDelay = 0.5f;

    public const string IdleState = "Idle";
    public const string MovingState = "Moving";
    public const string DrawingState = "Drawing";
    public const string FinishedState = "Finished";

    public const string LineTag = "Line";
    public const string CollectibleTag = "Collectible";
    public const string PortTag = "Respawn";

    public GameConfig config = null!;
    public Joystick joystick = null!;
    public LevelGenerator levelGenerator = null!;
    public Collider portCollider = null!;
    public ObjectTemplate linePartPrefab = null!;

    /// <summary>Net budget of the current trip in line parts; refilled from the net length stat in "Idle".</summary>
    public int maxLineParts;

    /// <summary>How far the ship sails from the newest part before the next one is laid.</summary>
    public float linePartDistance = 1f;

    public Transform shipPivot = null!;
    public GameObject? playerCurrentShip;
    public ObjectTemplate popupPrefab = null!;
    public ObjectTemplate currencyPrefab = null!;
    public GameObject portPointers = null!;

    private List<GameObject> _lineParts = null!;
    private Rigidbody _rb = null!;
    private int _shipPrice;

    private float _movementSpeed;
    private int _netLength;
    private int _netStrength;
    private float _shipRange;
    private int _shipStrength;
    private float _shipWeightCapacity;
    private int _currencyLevel;
    private int _collectedCurrency;

    private int _upgradeSpeedCost;
    private int _upgradeNetLengthCost;
    private int _upgradeNetStrengthCost;
    private int _upgradeShipRangeCost;
    private int _upgradeShipStrengthCost;
    private int _upgradeShipWeightCapacityCost;
    private int _upgradeCurrencyLevelCost;

    private int _collectedValue;
    private float _collectedWeight;

    public Transform spawnPoint = null!;
    public Transform canvasTransform = null!;
    public Button startButton = null!;
    public Slider lineSlider = null!;
    public TextLabel currencyText = null!;
    public TextLabel startText = null!;
    public TextLabel finishText = null!;
    public GameObject upgradeButton = null!;
    public GameObject upgradeWindow = null!;
    public GameObject shipUpgradeWindow = null!;
    public TextLabel garbageCollectedCounter = null!;
    public TextLabel garbageValueCounter = null!;

    private Camera? _camera;

    /// <summary>Raised when a finished trip is left (the scene regenerates the sea on it).</summary>
    public event Action? onReset;

    private int _tapCount;
    private float _tapTime;

    /// <summary>The frame "Moving" was last entered; its presses belong to the state before.</summary>
    private int _movingSinceFrame = -1;

    // The loop positions and the condition delegates are made once, so a frame allocates nothing.
    private readonly List<Vector3> _loop = new();
    private Func<bool>? _doubleClick;

    /// <summary>Raised after every change of the cargo, the currency, a stat or the ship (for the HUD and its windows).</summary>
    public event Action? ProgressChanged;

    /// <summary>A sale at port ended the trip (raised as "Finished" is entered, with <see cref="LastSale"/>).</summary>
    public event Action<int>? Sold;

    protected override void Awake()
    {
        _lineParts = new List<GameObject>();
        _rb = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"The ship '{GameObject.Name}' needs a Rigidbody on its object.");
        _camera = Engine.MainCamera;
        CurrentShipName = playerCurrentShip?.Name;

        LoadStats();
        currencyText.Text = FormatInt(_collectedCurrency);

        startButton.AddClickListener(StartGame);
        BuildStateMachine();
        Engine.Audio.PlayMusic();
    }

    protected override void OnDestroy()
    {
        startButton.RemoveAllClickListeners();
    }

    /// <summary>
    /// The currency won since the last save must survive closing the game: it is written when the game quits.
    /// </summary>
    protected override void OnQuit() => SaveStats();

    /// <summary>Starts a trip (the start button's click).</summary>
    public void StartGame()
    {
        Engine.Audio.Play(SoundId.Start);
        Transition(MovingState);
    }

    private void RaiseProgressChanged() => ProgressChanged?.Invoke();
}
