using Driftwell.Device.Java;
using Velmora.Consent;
using Velmora.Host;
using Velmora.Initialization;

namespace Velmora.Firebase.Android;

/// <summary>
/// The analytics service on Android: every operation is one call into the analytics library's Java
/// class; the only memory of its own is which one-time events were sent. The library is told the
/// analytics consent at start and on every later decision, and enforces it itself.
/// </summary>
[RequiredServices(typeof(IConsentService))]
public sealed partial class AndroidFirebaseService : CoreService, IFirebaseService
{
    public const string FirebaseAnalyticsJavaClass = "com.kestrova.sdk.firebase.core.Analytics";

    private const string TrackedKeyPrefix = "event_";
    private const string TrackedKeySuffix = "_tracked";

    private readonly Func<IConsentService?> _findConsent;
    private readonly Func<IHostPrefs> _prefs;
    private readonly Func<AndroidFirebaseNativeProxy> _createProxy;
    private readonly AnalyticsConsentFollower _consent;

    // Per service rather than per process: a handle belongs to one device, and tests run several side by side.
    private JavaClass? javaClass;

    public AndroidFirebaseService()
        : this(Core.GetService<IConsentService>, static () => HostEnvironment.Current.Prefs, static () => new AndroidFirebaseNativeProxy())
    {
    }

    /// <param name="findConsent">Finds the consent service (the registry's by default).</param>
    /// <param name="prefs">The stored preferences that remember one-time events.</param>
    /// <param name="createProxy">Makes the listener the library reports its app-instance id through.</param>
    public AndroidFirebaseService(Func<IConsentService?> findConsent, Func<IHostPrefs> prefs, Func<AndroidFirebaseNativeProxy> createProxy)
    {
        _findConsent = findConsent ?? throw new ArgumentNullException(nameof(findConsent));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _createProxy = createProxy ?? throw new ArgumentNullException(nameof(createProxy));
        _consent = new AnalyticsConsentFollower(nameof(AndroidFirebaseService), FirebaseSetConsent);
    }

    /// <summary>Null until the library reports the id through its listener (on the main thread).</summary>
    public string? AppInstanceId { get; set; }

    public override void Initialize()
    {
        javaClass = new JavaClass(FirebaseAnalyticsJavaClass);
        using (var instance = javaClass.CallStatic<JavaObject>("getInstance")
                              ?? throw new InvalidOperationException($"'{FirebaseAnalyticsJavaClass}' gave no instance."))
        {
            instance.Call("setHostProxyListener", _createProxy());
            // The id comes back later, through the listener.
            instance.Call("getAppInstanceId");
        }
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

    public void LogEvent(string eventName) => FirebaseLogEvent(eventName);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => FirebaseLogEventWithParameters(eventName, parameters);

    public void LogEventOnce(string eventName)
    {
        var key = TrackedKeyPrefix + eventName + TrackedKeySuffix;
        var prefs = _prefs();
        if (prefs.GetInt(key) != 0) return;
        // Stored before sending: an event whose sending fails is not sent again.
        prefs.SetInt(key, 1);
        prefs.Save();
        LogEvent(eventName);
    }

    public void SetConsent(bool hasConsent) => FirebaseSetConsent(hasConsent);

    public void SetUserId(string userID) => FirebaseSetUserID(userID);

    public void SetUserPropertyString(string name, string propertyString) => FirebaseSetUserPropertyString(name, propertyString);

    /// <summary>The consent service announced a change; only the analytics type matters.</summary>
    public void OnConsentStatusChanged(ConsentType consentType, ConsentStatus consentStatus) => _consent.OnConsentStatusChanged(consentType, consentStatus);

    private void FirebaseLogEvent(string eventName)
    {
        if (Library(nameof(LogEvent)) is { } library) library.CallStatic("logEvent", eventName);
    }

    private void FirebaseLogEventWithParameters(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        if (Library(nameof(LogEvent)) is not { } library) return;
        // Released once sent: the library keeps what it needs of it, and an unreleased handle per event adds up.
        using var bundle = CreateAndroidBundleFromDictionary(parameters);
        library.CallStatic("logEvent", eventName, bundle);
    }

    private void FirebaseSetConsent(bool hasConsent)
    {
        if (Library(nameof(SetConsent)) is { } library) library.CallStatic("setConsent", hasConsent);
    }

    private void FirebaseSetUserID(string userID)
    {
        if (Library(nameof(SetUserId)) is { } library) library.CallStatic("setUserId", userID);
    }

    private void FirebaseSetUserPropertyString(string name, string propertyString)
    {
        if (Library(nameof(SetUserPropertyString)) is { } library) library.CallStatic("setUserProperty", name, propertyString);
    }

    /// <summary>The class handle, or null (logged) outside the service's initialised life: the call is dropped.</summary>
    private JavaClass? Library(string operation)
    {
        if (javaClass is { } library) return library;
        Log.WarningFormat("{0}.{1} called while the service is not initialized; the call is dropped.", nameof(AndroidFirebaseService), operation);
        return null;
    }
}
