using Velmora;
using Velmora.Consent;

namespace Driftwell.Game;

/// <summary>
/// The game's one call into the consent service: the idle screen's privacy button opens the player's
/// privacy settings (the consent service's management view). The service stores, announces and records
/// what the player changed there; the game only opens it and logs a failure.
/// </summary>
public static class PrivacySettingsOpener
{
    /// <summary>Opens the settings; null (with a warning) when there is no consent service to open them.</summary>
    public static Task<ConsentViewResult>? Open()
    {
        if (Core.GetService<IConsentService>() is not { } consent)
        {
            Log.Warning("The privacy button found no consent service; the privacy settings cannot open.");
            return null;
        }
        var opened = consent.OpenConsentManagementAsync();
        _ = opened.ContinueWith(static t =>
        {
            if (t.IsFaulted) Log.Error($"The privacy settings failed: {t.Exception?.GetBaseException().Message}");
            else if (!t.Result.IsSuccess) Log.Warning($"The privacy settings did not open: {t.Result.Error}");
        }, TaskScheduler.Default);
        return opened;
    }
}
