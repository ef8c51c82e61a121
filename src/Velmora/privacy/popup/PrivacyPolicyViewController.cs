using Driftwell.Engine;

namespace Velmora.Consent;

/// <summary>
/// The receiver "core_default_pp_tos_view" that the Android side tells when the privacy popup closed:
/// its message's text is ignored and <see cref="PopupClosed"/> raised.
/// </summary>
public sealed class PrivacyPolicyViewController : Behaviour
{
    public event Action? PopupClosed;

    /// <summary>The Android side's message; called by the engine on the main thread.</summary>
    public void NativePopupClosed(string message) => PopupClosed?.Invoke();
}
