using System.Globalization;
using Driftwell.Engine;

namespace Driftwell.Device.Mediation;

/// <summary>
/// The device's ad-mediation SDK, apart from its call surface and its drawing: the SDK's settings
/// (key, user, consent flags), its ad units and their loads, the full-screen ad and the banner on
/// screen, and the callbacks it sends. Loads answer after the profile's latency, fill at its rate and
/// with its networks and revenue; time is the engine's real time, so in a replay it is the sum of the
/// frames. Callbacks go as messages to the plug-in's receiver object, which the engine delivers on its
/// main thread in the next frame, in the order sent: the order a phone's SDK gives them. Main thread.
/// </summary>
public sealed partial class MediationModel
{
    /// <summary>The plug-in's receiver object and its method; the Java side sends every callback there.</summary>
    public const string ReceiverName = "MediationSdkCallbacks";
    public const string ReceiverMethod = "ForwardEvent";

    /// <summary>The object whose frame call is the SDK's clock.</summary>
    public const string ClockObjectName = "deviceMediation";

    /// <summary>The SDK's version, as the plug-in reports it.</summary>
    public const string Version = "12.6.1-desktop";

    // Mixed into the engine's seed, so the SDK's draws do not follow the game's.
    private const int SeedSalt = 0x4D454449;

    private readonly DesktopDevice _device;
    // By format and identifier: a unit is of one format, and an empty identifier of two formats is two units.
    private readonly Dictionary<(AdFormat, string), AdUnitState> _units = new();
    private readonly EngineRandom _random;
    private readonly List<(double DueAt, MediationEvent Event)> _later = new();
    private double _initializeAt = double.NaN;

    private MediationModel(DesktopDevice device, AdProfile profile, int seed)
    {
        _device = device;
        Profile = profile;
        _random = new EngineRandom(seed ^ SeedSalt);
        if (device.Engine is { } engine)
        {
            var root = engine.CreateObject(ClockObjectName);
            engine.DontDestroyOnLoad(root);
            root.AddComponent<MediationTicker>().Attach(this);
            Screen = MediationScreen.Attach(this, engine);
        }
    }

    /// <summary>Raised after anything on screen changed (an ad up or down, its close control, its countdown, the banner).</summary>
    public event Action? Changed;

    /// <summary>How the networks behave; may change while the SDK runs (loads on their way keep their time).</summary>
    public AdProfile Profile { get; set; }

    /// <summary>The drawing in the device's window; null on a device without an engine.</summary>
    public MediationScreen? Screen { get; }

    public string SdkKey { get; private set; } = "";

    public string UserId { get; private set; } = "";

    /// <summary>The has-user-consent flag; null until set.</summary>
    public bool? HasUserConsent { get; private set; }

    /// <summary>The do-not-sell flag; null until set.</summary>
    public bool? DoNotSell { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>How many callbacks were sent so far.</summary>
    public int EventsSent { get; private set; }

    /// <summary>
    /// The SDK of <paramref name="device"/>, made on first use with the profile it was given
    /// (<c>device.Shared(() => new AdProfileSetting(...))</c>, done by the device profile) and the engine's seed.
    /// </summary>
    public static MediationModel For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() =>
        {
            var setting = device.SharedOrNull<AdProfileSetting>();
            return new MediationModel(device, setting?.Profile ?? AdProfile.Default, setting?.Seed ?? device.Engine?.Random.Seed ?? 0);
        });
    }

    public void SetSdkKey(string? key) => SdkKey = key ?? "";

    public void SetUserId(string? userId) => UserId = userId ?? "";

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    /// <summary>Starts the SDK; it reports itself initialised in the next frame of the device's clock.</summary>
    public void Initialize()
    {
        if (IsInitialized || !double.IsNaN(_initializeAt))
        {
            _device.Log.Warning("Mediation SDK: initialise was called again; the SDK starts once.");
            return;
        }
        if (SdkKey.Length == 0) _device.Log.Warning("Mediation SDK: initialised without an SDK key; the networks will not know the app.");
        _device.Log.Info($"Mediation SDK: initialising for user '{UserId}', consent {Flag(HasUserConsent)}, do-not-sell {Flag(DoNotSell)}.");
        _initializeAt = Now;
    }

    /// <summary>Runs what is due: the start-up, the loads, the full-screen ad's clock, late callbacks. Allocates nothing when nothing is due.</summary>
    public void Tick()
    {
        var now = Now;
        if (!double.IsNaN(_initializeAt) && now >= _initializeAt)
        {
            _initializeAt = double.NaN;
            IsInitialized = true;
            _device.Log.Info("Mediation SDK: initialised.");
            Send(new MediationEvent(MediationEvent.Initialized));
        }
        foreach (var unit in _units.Values)
            if (unit.Loading && now >= unit.DueAt) CompleteLoad(unit);
        TickFullScreen(now);
        for (var i = 0; i < _later.Count; i++)
        {
            if (now < _later[i].DueAt) continue;
            var due = _later[i].Event;
            _later.RemoveAt(i--);
            Send(due);
        }
    }

    /// <summary>Real time of the device's engine, in seconds.</summary>
    internal double Now => _device.Engine?.Time.RealtimeSinceStartup ?? 0d;

    private void Send(MediationEvent e)
    {
        EventsSent++;
        _device.Messages.SendMessage(ReceiverName, ReceiverMethod, e.ToJson());
    }

    private void RaiseChanged() => Changed?.Invoke();

    private double Draw(double min, double max) => min + (max - min) * _random.Value;

    private bool Chance(double share) => share > 0 && _random.Value < share;

    private static string Flag(bool? flag) => flag switch { true => "true", false => "false", null => "unset" };

    private static string Money(double revenue) => revenue.ToString("0.######", CultureInfo.InvariantCulture);
}
