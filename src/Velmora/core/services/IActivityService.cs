using Velmora.Initialization;

namespace Velmora;

/// <summary>Whether the application is in the foreground: paused or resumed, focused or not.</summary>
[ServiceIdentifyingType]
public interface IActivityService : ICoreService
{
    event Action<bool>? PauseChanged;

    event Action<bool>? FocusChanged;

    bool IsPaused { get; }

    bool HasFocus { get; }

    /// <summary>Told by the host when the application is paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);

    /// <summary>Told by the host when the application gains (true) or loses (false) focus.</summary>
    void OnApplicationFocus(bool focused);
}
