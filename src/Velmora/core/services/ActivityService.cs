/*
 * Turns the host's reports into two flags and raises an event only when a flag really changes.
 * Initialize subscribes to the frame host if the registry has one, and Deinitialize drops those
 * subscriptions. Without a host the state moves only when other code calls OnApplicationPause or
 * OnApplicationFocus.
 */
using Velmora.Host;
using Velmora.Initialization;

namespace Velmora;

/// <summary>
/// Keeps the application's pause and focus state and tells listeners when it changes; the frame host
/// service, when present, reports the engine's pause and focus calls to it.
/// </summary>
[RequiredServices("Velmora.FilteredLoggerConfigurator.ILoggerConfiguratorService", "Velmora.States.IStateService", "Velmora.UI.IUIService")]
[InitializeAfterServices("Velmora.FilteredLoggerConfigurator.ILoggerConfiguratorService", "Velmora.States.IStateService", "Velmora.UI.IUIService")]
public sealed class ActivityService : CoreService, IActivityService
{
    public event Action<bool>? PauseChanged;

    public event Action<bool>? FocusChanged;

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    private IFrameHostService? _frameHost;

    public override void Initialize()
    {
        _frameHost = Core.GetService<IFrameHostService>();
        if (_frameHost is not null)
        {
            _frameHost.ApplicationPause += OnApplicationPause;
            _frameHost.ApplicationFocus += OnApplicationFocus;
        }
        base.Initialize();
    }

    public override void Deinitialize()
    {
        if (_frameHost is not null)
        {
            _frameHost.ApplicationPause -= OnApplicationPause;
            _frameHost.ApplicationFocus -= OnApplicationFocus;
            // The reference doubles as the record of being subscribed, so a second Deinitialize
            // detaches nothing.
            _frameHost = null;
        }
        base.Deinitialize();
    }

    public void OnApplicationPause(bool paused)
    {
        if (IsPaused == paused) return;
        // Set before the event so that a listener reading IsPaused sees the new value; reports of
        // true, true, false raise two events.
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    public void OnApplicationFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }
}
