using Driftwell.Engine;
using Velmora.Utility;

namespace Velmora.Host;

/// <summary>
/// The engine side of the frame host: the scene object "FrameHost" carries it and lives across scene
/// loads. It raises the frame and application events and pumps the main-thread queue every frame.
/// </summary>
public sealed class FrameHostBehaviour : Behaviour
{
    public event Action? UpdateEvent;

    public event Action? LateUpdateEvent;

    public event Action<bool>? ApplicationPauseEvent;

    public event Action<bool>? ApplicationFocusEvent;

    public event Action? ApplicationQuitEvent;

    public event Action? DisableEvent;

    protected override void Update()
    {
        try
        {
            UpdateEvent?.Invoke();
        }
        finally
        {
            // A failing listener must not hold back the callbacks other threads are waiting on.
            ThreadUtility.InvokeAwaitingCallbacks();
        }
    }

    protected override void LateUpdate() => LateUpdateEvent?.Invoke();

    protected override void OnPause(bool paused) => ApplicationPauseEvent?.Invoke(paused);

    protected override void OnFocus(bool focused) => ApplicationFocusEvent?.Invoke(focused);

    protected override void OnQuit() => ApplicationQuitEvent?.Invoke();

    protected override void OnDisable() => DisableEvent?.Invoke();
}
