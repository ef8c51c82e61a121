using Driftwell.Engine;
using Velmora.Host;

namespace Kestrova.HyperCasual;

/// <summary>
/// The one entry point of the publisher SDK: a component on a persistent scene object "TAMSU", started
/// once per run by the game scene's TAMSUController or by the first read of <see cref="Instance"/>. Its
/// children (attribution, trackers, later the ad mechanisms) live under its object.
/// </summary>
public sealed partial class TAMSU : Behaviour
{
    public const string ObjectName = "TAMSU";

    private static TAMSU? instance;
    private static bool wasDestroyed;
    private static bool initializationComplete;

    // A run is one engine's life: a second engine in the same process (a test, a restart) starts afresh.
    private static GameEngine? runEngine;

    /// <summary>The local configuration document; null when it is missing or has no dictionary root.</summary>
    internal Dictionary<string, object>? configuration;

    /// <summary>Ads switched off by the player's purchase; read from "TAMSU_NO_ADS" at start.</summary>
    internal bool noAds;

    /// <summary>Null once the facade's object was destroyed; otherwise the facade, started on first read.</summary>
    public static TAMSU? Instance
    {
        get
        {
            ForgetEndedRun(HostEnvironment.Current.Engine);
            if (wasDestroyed) return null;
            if (instance is null) StartTAMSU();
            return instance;
        }
    }

    /// <summary>Ad initialisation has begun (set once per run).</summary>
    public static bool InitializationComplete => initializationComplete;

    /// <summary>Starts the facade; safe to call again (one facade per run).</summary>
    public static void StartTAMSU()
    {
        var engine = HostEnvironment.Current.Engine;
        // Without an engine there is no play mode to start in.
        if (engine is null) return;
        ForgetEndedRun(engine);
        if (wasDestroyed || instance is not null) return;

        var root = SceneRoot(engine) ?? engine.CreateObject(ObjectName);
        var facade = root.AddComponent<TAMSU>();
        instance = facade;
        engine.DontDestroyOnLoad(root);
        facade.configuration = LocalConfiguration.Load(engine.Resources);
        facade.StartUp(engine);
    }

    /// <summary>
    /// The game scene's root object "TAMSU" (whose TAMSUController starts the facade), when there is one:
    /// the facade goes on it, not beside it, so finding "TAMSU" finds the facade.
    /// </summary>
    private static GameObject? SceneRoot(GameEngine engine) =>
        engine.Find(ObjectName) is { Transform.Parent: null } root && root.GetComponent<TAMSU>() is null ? root : null;

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        wasDestroyed = true;
        StopProviders();
    }

    /// <summary>Marks that ad initialisation has begun; the ads start-up calls this once.</summary>
    internal static void MarkInitializationComplete() => initializationComplete = true;

    /// <summary>This facade is the one of the run going on now.</summary>
    private bool IsCurrent => !wasDestroyed && ReferenceEquals(instance, this) && ReferenceEquals(Engine, HostEnvironment.Current.Engine);

    private static void ForgetEndedRun(GameEngine? engine)
    {
        if (engine is null || ReferenceEquals(engine, runEngine)) return;
        runEngine = engine;
        // The last run's facade lets go of the process-wide notifications it still hears.
        instance?.StopProviders();
        instance = null;
        purchaseQueue.Clear();
        wasDestroyed = false;
        initializationComplete = false;
    }
}
