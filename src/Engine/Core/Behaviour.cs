namespace Driftwell.Engine;

/// <summary>
/// A component the engine calls into. Override only the calls you need: the engine looks at which
/// methods a type overrides once and calls nothing else, so an empty behaviour costs nothing per frame.
/// </summary>
/// <remarks>
/// Order of calls, each documented in <see cref="Engine"/>: <see cref="Awake"/> when the object is created
/// (for a scene or a template: after every object of it exists, before any <see cref="Start"/>),
/// <see cref="OnEnable"/>, <see cref="Start"/> before the first frame or physics step the behaviour sees,
/// then every frame <see cref="FixedUpdate"/> (zero or more times, followed by contacts),
/// <see cref="Update"/>, <see cref="LateUpdate"/>; and <see cref="OnDisable"/>,
/// <see cref="OnDestroy"/> at the end.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal BehaviourCallbacks Callbacks;

    /// <summary>A disabled behaviour gets no frame, physics or contact calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Awoken && !IsDestroyPending) Engine.Behaviours.RefreshEnabled(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyPending && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }

    /// <summary>This object's body started touching another (once per touch).</summary>
    protected internal virtual void OnContactBegin(GameObject other) { }

    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnFocus(bool focused) { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a waiting routine owned by this behaviour: it stops when the object is destroyed.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);
}
