using Driftwell.Engine;
using Velmora.Initialization;

namespace Velmora.Host;

/// <summary>
/// The engine's per-frame calls and delayed calls for framework code that is not itself a scene object.
/// Everything here runs on the main thread.
/// </summary>
[ServiceIdentifyingType]
public interface IFrameHostService : ICoreService
{
    /// <summary>Raised every frame; the main-thread queue is pumped right after it.</summary>
    event Action UpdateEvent;

    /// <summary>Raised every frame after all frame calls of the frame.</summary>
    event Action LateUpdateEvent;

    event Action<bool> ApplicationPause;

    event Action<bool> ApplicationFocus;

    event Action ApplicationQuit;

    /// <summary>Raised when the host object is disabled (for instance while it is being destroyed).</summary>
    event Action Disable;

    /// <summary>Calls <paramref name="callback"/> once <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    void InvokeAfterRealtime(Action callback, float seconds);

    /// <summary>Calls <paramref name="callback"/> once <paramref name="seconds"/> of game time have passed; at once for 0 or less.</summary>
    void InvokeAfter(Action callback, float seconds);

    /// <summary>Stops the latest waiting call scheduled for <paramref name="callback"/>.</summary>
    void CancelInvokeAfter(Action callback);

    /// <summary>Starts a waiting routine on the host object.</summary>
    Routine StartRoutine(IEnumerator<object?> routine);

    /// <summary>Starts a waiting routine; <paramref name="onEnd"/> gets it when it has run to its end.</summary>
    Routine StartRoutine(IEnumerator<object?> routine, Action<Routine> onEnd);

    void StopRoutine(Routine routine);
}
