/*
 * Forwards static calls to the framework's analytics, crash-reporting and consent services, looked
 * up anew on each call. The calls read Instance first, so one of them can start the facade, and
 * after its destruction they do nothing; a missing service is also passed over silently.
 * ShowConsent lets its caller await the ask and see its exceptions, whereas SetReviewMode starts
 * ShowIdfaPopup without awaiting it.
 */
using Velmora;
using Velmora.Consent;

namespace Kestrova.HyperCasual;

/// <summary>Analytics, crash reporting and consent prompts, forwarded to the framework's services.</summary>
public sealed partial class TAMSU
{
    private bool reviewPopupShowed;

    public static void SendEvent(string name)
    {
        if (Instance is not null) SdkServices.Analytics()?.LogEvent(name);
    }

    public static void SendEvent(string name, Dictionary<string, object> parameters)
    {
        if (Instance is not null) SdkServices.Analytics()?.LogEvent(name, parameters);
    }

    public static void SetProperty(string propertyName, string propertyValue)
    {
        if (Instance is not null) SdkServices.Analytics()?.SetUserPropertyString(propertyName, propertyValue);
    }

    public static void CrashlyticsSetCustomKey(string key, string value) => Crash()?.SetCustomKey(key, value);

    public static void CrashlyticsSetCustomKey(string key, int value) => Crash()?.SetCustomKey(key, value);

    public static void CrashlyticsSetCustomKey(string key, float value) => Crash()?.SetCustomKey(key, value);

    public static void CrashlyticsSetCustomKey(string key, bool value) => Crash()?.SetCustomKey(key, value);

    public static void CrashlyticsLogMessage(string message) => Crash()?.LogMessage(message);

    public static void CrashlyticsSetUserId(string identifier) => Crash()?.SetUserId(identifier);

    public static void CrashlyticsLogException(Exception ex) => Crash()?.LogException(ex);

    public static void SetCrashlyticsCollectionEnabled(bool enabled) => Crash()?.SetCrashlyticsCollectionEnabled(enabled);

    /// <summary>
    /// Null, for want of a facade or of the service, turns the callers' conditional calls into
    /// no-ops.
    /// </summary>
    private static Velmora.Firebase.IFirebaseCrashlyticsService? Crash() => Instance is null ? null : SdkServices.Crashlytics();

    /// <summary>Asks for the privacy-policy and analytics consents together; completes when the ask is over.</summary>
    public static async Task ShowConsent()
    {
        if (Instance is null || SdkServices.Consent() is not { } consent) return;
        await consent.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics).ConfigureAwait(true);
    }

    /// <summary>In review mode the advertising-identifier prompt is shown once per run, unless switched off.</summary>
    public static void SetReviewMode(bool reviewMode)
    {
        if (!reviewMode || Instance is not { reviewPopupShowed: false } facade) return;
        // A missing parameter reads as "", so only the text FALSE, in any letter case, switches
        // the prompt off. Returning here leaves the flag clear, so a later call can still prompt.
        if (GetParameter("TAMSU_SHOW_IDFA_POPUP").ToUpperInvariant() == "FALSE") return;
        // Set before the attempt and not taken back: a missing service, a denied status or a
        // failure still uses up the run's one try.
        facade.reviewPopupShowed = true;
        _ = ShowIdfaPopup();
    }

    private static async Task ShowIdfaPopup()
    {
        try
        {
            if (SdkServices.Consent() is not { } consent) return;
            // Only Denied ends here; an unknown or granted status goes on to the ask.
            if (consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Denied) return;
            await consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier).ConfigureAwait(true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The task is discarded by its caller, so a failure would go unnoticed if not logged
            // here. The field is read instead of Instance, so logging cannot start a facade.
            instance?.Engine.Log.Error("Error while showing popup\n" + e);
        }
    }
}
