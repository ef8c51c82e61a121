using Driftwell.Engine;
using Velmora.Utility;

namespace Velmora.Host;

/// <summary>
/// Gives framework code the engine's per-frame calls, delayed calls and waiting routines, and pumps
/// <see cref="ThreadUtility"/>'s main-thread queue once per frame through its host object.
/// </summary>
public sealed partial class FrameHostService : CoreService, IFrameHostService
{
    public const string HostObjectName = "FrameHost";

    private readonly GameEngine? _engine;
#pragma warning disable IDE1006 // the framework's own names for them
    private FrameHostBehaviour? behaviour;
    private readonly Dictionary<Routine, RoutineWrapper> routineWrappers = new();
    private readonly Dictionary<Action, Waiting> invokeAfterCallbackMap = new();
#pragma warning restore IDE1006

    /// <summary>Made by the service registry: the engine is found when the service initializes.</summary>
    public FrameHostService()
        : this(null)
    {
    }

    /// <summary>A frame host on <paramref name="engine"/> (null: the engine the framework runs on).</summary>
    public FrameHostService(GameEngine? engine)
    {
        _engine = engine;
        // One pump at creation, so that the dispatcher counts as running from the start.
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    public event Action? UpdateEvent;

    public event Action? LateUpdateEvent;

    public event Action<bool>? ApplicationPause;

    public event Action<bool>? ApplicationFocus;

    public event Action? ApplicationQuit;

    public event Action? Disable;

    /// <summary>The host object's behaviour; null before <see cref="Initialize"/> and after <see cref="Deinitialize"/>.</summary>
    public FrameHostBehaviour? Behaviour => behaviour;

    public override void Initialize()
    {
        if (behaviour is not null) return;
        var engine = _engine ?? EngineLocator.Find("The frame host");
        var host = engine.CreateObject(HostObjectName);
        behaviour = host.AddComponent<FrameHostBehaviour>();
        engine.DontDestroyOnLoad(host);
        behaviour.UpdateEvent += RaiseUpdate;
        behaviour.LateUpdateEvent += RaiseLateUpdate;
        behaviour.ApplicationPauseEvent += RaisePause;
        behaviour.ApplicationFocusEvent += RaiseFocus;
        behaviour.ApplicationQuitEvent += RaiseQuit;
        behaviour.DisableEvent += RaiseDisable;
        base.Initialize();
    }

    public override void Deinitialize()
    {
        var host = behaviour;
        if (host is not null)
        {
            foreach (var routine in routineWrappers.Keys) host.StopRoutine(routine);
            foreach (var waiting in invokeAfterCallbackMap.Values)
                if (waiting.Routine is { } routine) host.StopRoutine(routine);
            routineWrappers.Clear();
            invokeAfterCallbackMap.Clear();
            host.Engine.Destroy(host.GameObject);
            behaviour = null;
        }
        base.Deinitialize();
    }

    private void RaiseUpdate() => UpdateEvent?.Invoke();

    private void RaiseLateUpdate() => LateUpdateEvent?.Invoke();

    private void RaisePause(bool paused) => ApplicationPause?.Invoke(paused);

    private void RaiseFocus(bool focused) => ApplicationFocus?.Invoke(focused);

    private void RaiseQuit() => ApplicationQuit?.Invoke();

    private void RaiseDisable() => Disable?.Invoke();

    private FrameHostBehaviour Host => behaviour ?? throw new InvalidOperationException(
        "The frame host service is not initialized: it has no host object to run waiting routines on.");
}
