using Driftwell.Device.Java;
using Velmora.Consent;
using Velmora.Initialization;

namespace Velmora.Firebase.Android;

/// <summary>
/// Crash reporting on Android: one static call into the crash-reporting library's Java class per
/// operation. Collection follows the analytics consent (there is no consent type of its own), at start
/// and on every later decision.
/// </summary>
[RequiredServices(typeof(IConsentService))]
public sealed class AndroidFirebaseCrashlyticsService : CoreService, IFirebaseCrashlyticsService
{
    public const string FirebaseCrashlyticsJavaClass = "com.kestrova.sdk.firebase.FCrashlytics";

    private readonly Func<IConsentService?> _findConsent;
    private readonly AnalyticsConsentFollower _consent;
    private JavaClass? javaClass;

    public AndroidFirebaseCrashlyticsService()
        : this(Core.GetService<IConsentService>)
    {
    }

    /// <param name="findConsent">Finds the consent service (the registry's by default).</param>
    public AndroidFirebaseCrashlyticsService(Func<IConsentService?> findConsent)
    {
        _findConsent = findConsent ?? throw new ArgumentNullException(nameof(findConsent));
        _consent = new AnalyticsConsentFollower(nameof(AndroidFirebaseCrashlyticsService), CrashlyticsSetCrashlyticsCollectionEnabled);
    }

    public override void Initialize()
    {
        javaClass = new JavaClass(FirebaseCrashlyticsJavaClass);
        base.Initialize();
        _consent.Start(_findConsent());
    }

    public override void Deinitialize()
    {
        _consent.Stop();
        javaClass?.Dispose();
        javaClass = null;
        base.Deinitialize();
    }

    public void SetCustomKey(string key, string value) => CrashlyticsSetCustomKey(key, value);

    public void SetCustomKey(string key, int value) => CrashlyticsSetCustomKey(key, value);

    public void SetCustomKey(string key, float value) => CrashlyticsSetCustomKey(key, value);

    public void SetCustomKey(string key, bool value) => CrashlyticsSetCustomKey(key, value);

    public void LogMessage(string message) => CrashlyticsLogMessage(message);

    public void SetUserId(string identifier) => CrashlyticsSetUserId(identifier);

    public void LogException(Exception ex) => CrashlyticsLogException(ex);

    public void SetCrashlyticsCollectionEnabled(bool enabled) => CrashlyticsSetCrashlyticsCollectionEnabled(enabled);

    /// <summary>The consent service announced a change; only the analytics type matters.</summary>
    public void OnConsentStatusChanged(ConsentType consentType, ConsentStatus consentStatus) => _consent.OnConsentStatusChanged(consentType, consentStatus);

    private void CrashlyticsSetCustomKey(string key, string value) => Call(nameof(SetCustomKey), "setCustomKey", key, value);

    private void CrashlyticsSetCustomKey(string key, int value) => Call(nameof(SetCustomKey), "setCustomKey", key, value);

    private void CrashlyticsSetCustomKey(string key, float value) => Call(nameof(SetCustomKey), "setCustomKey", key, value);

    private void CrashlyticsSetCustomKey(string key, bool value) => Call(nameof(SetCustomKey), "setCustomKey", key, value);

    private void CrashlyticsLogMessage(string message) => Call(nameof(LogMessage), "logMessage", message);

    private void CrashlyticsSetUserId(string identifier) => Call(nameof(SetUserId), "setUserId", identifier);

    // The exception object itself crosses: the bridge hands the Java side a throwable of its type, message and stack.
    private void CrashlyticsLogException(Exception ex) => Call(nameof(LogException), "logException", ex);

    private void CrashlyticsSetCrashlyticsCollectionEnabled(bool enabled) => Call(nameof(SetCrashlyticsCollectionEnabled), "setCrashlyticsCollectionEnabled", enabled);

    private void Call(string operation, string javaMethod, params object?[] args)
    {
        if (javaClass is { } library)
        {
            library.CallStatic(javaMethod, args);
            return;
        }
        Log.WarningFormat("{0}.{1} called while the service is not initialized; the call is dropped.", nameof(AndroidFirebaseCrashlyticsService), operation);
    }
}
