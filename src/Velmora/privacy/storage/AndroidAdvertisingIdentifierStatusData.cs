using Velmora.Advertisements;
using Velmora.Host;
using Velmora.Utility;

namespace Velmora.Consent;

/// <summary>
/// The advertising-identifier consent as the device's limit-ad-tracking setting decides it, read through
/// the Android-side advertisements library and kept under consent_status_AdvertisingIdentifier. Each wait
/// that starts after the last answer asks the device again; a wait during a request joins it. A device
/// that does not answer in time costs one warning, and the status stays as stored.
/// </summary>
public sealed class AndroidAdvertisingIdentifierStatusData : IAdvertisingIdentifierStatusData
{
    public const string AdvertisementsJavaClass = NativeAdvertisementsLibrary.AdvertisementsJavaClass;
    private const int NotRead = -1;

    private readonly object _gate = new();
    private readonly Func<IHostPrefs> _prefs;
    private readonly Action<Action> _toMainThread;
    private readonly TimeProvider _time;
    private readonly Func<TimeSpan> _timeout;
    private TaskCompletionSource<bool>? initTaskCompletionSource;
    private bool isInitializing;
    private bool _requestOutstanding;
    private int _cached = NotRead;

    /// <summary>As the status controller makes it: the host's preferences, answers moved to the main thread, the "ads" node's wait.</summary>
    public AndroidAdvertisingIdentifierStatusData()
        : this(static () => HostEnvironment.Current.Prefs, ThreadUtility.ExecuteOnMainThread, TimeProvider.System,
            AdvertisementsConfigNode.CurrentPlatformAnswerTimeout)
    {
    }

    /// <param name="prefs">The stored-preferences store, looked up at each use.</param>
    /// <param name="toMainThread">Where the device's answer is handled (it arrives on the device's thread).</param>
    /// <param name="time">The clock of the time-out.</param>
    /// <param name="timeout">How long a wait lasts, read at each request.</param>
    public AndroidAdvertisingIdentifierStatusData(Func<IHostPrefs> prefs, Action<Action> toMainThread, TimeProvider time, Func<TimeSpan> timeout)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _toMainThread = toMainThread ?? throw new ArgumentNullException(nameof(toMainThread));
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _timeout = timeout ?? throw new ArgumentNullException(nameof(timeout));
    }

    public event Action<ConsentStatus>? ConsentStatusChanged;

    public static string ConsentStatusPrefKey => ConsentStatusDataUtility.GetConsentStatusPrefKey(ConsentType.AdvertisingIdentifier);

    /// <summary>The stored status (a missing or unreadable value reads 0, Unknown).</summary>
    public ConsentStatus CachedConsentStatus
    {
        get
        {
            var cached = Volatile.Read(ref _cached);
            if (cached != NotRead) return (ConsentStatus)cached;
            if (!HasStoredKey()) return ConsentStatus.Unknown;
            var stored = _prefs().GetInt(ConsentStatusPrefKey, 0);
            if (!ConsentStatusDataUtility.TryToStatus(stored, out var status))
                Log.WarningFormat("{0} stored value '{1}' under '{2}' is not a consent status. It reads as Unknown until the device answers.",
                    nameof(AndroidAdvertisingIdentifierStatusData), stored, ConsentStatusPrefKey);
            Volatile.Write(ref _cached, (int)status);
            return status;
        }
        set
        {
            _prefs().SetInt(ConsentStatusPrefKey, (int)value);
            Volatile.Write(ref _cached, (int)value);
        }
    }

    public bool IsConsentStatusCached => Volatile.Read(ref _cached) != NotRead || HasStoredKey();

    public Task WaitForInitialization()
    {
        TaskCompletionSource<bool> completion;
        bool start;
        lock (_gate)
        {
            start = !isInitializing;
            if (start)
            {
                isInitializing = true;
                initTaskCompletionSource = new TaskCompletionSource<bool>();
            }
            completion = initTaskCompletionSource!;
        }
        var timeout = _timeout();
        if (start && !RequestAdvertisingIdentifier()) FinishInitialization(completion);
        return WaitWithTimeout(completion, timeout);
    }

    public ConsentStatus GetConsentStatus()
    {
        if (Volatile.Read(ref _cached) != NotRead || HasStoredKey()) return CachedConsentStatus;
        bool ask;
        lock (_gate) ask = !isInitializing && !_requestOutstanding;
        // Frame code reads this: one request at a time, not one per frame until the answer comes.
        if (ask) RequestAdvertisingIdentifier();
        return ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentStatus consentStatus) =>
        Log.Warning("You can't set advertising identifier consent status on Android. This action will have no effect!");

    /// <summary>Asks the device once, with a new listener. False (logged) when the device refused.</summary>
    public bool RequestAdvertisingIdentifier()
    {
        lock (_gate) _requestOutstanding = true;
        var listener = new AndroidAdvertisementsNativeProxy((adId, error, limited) =>
            _toMainThread(() => OnAdvertisingIdentifierStatusReceived(adId, error, limited)));
        if (NativeAdvertisementsLibrary.Request(listener, nameof(AndroidAdvertisingIdentifierStatusData))) return true;
        lock (_gate) _requestOutstanding = false;
        return false;
    }

    /// <summary>The device's answer: only the limit-ad-tracking setting counts here.</summary>
    public void OnAdvertisingIdentifierStatusReceived(string adId, string errorMessage, bool isLimitTrackingEnabled)
    {
        lock (_gate) _requestOutstanding = false;
        var status = isLimitTrackingEnabled ? ConsentStatus.Denied : ConsentStatus.Granted;
        if (status != CachedConsentStatus)
        {
            CachedConsentStatus = status;
            ConsentStatusChanged?.Invoke(status);
        }
        TaskCompletionSource<bool>? running;
        lock (_gate) running = isInitializing ? initTaskCompletionSource : null;
        if (running is not null) FinishInitialization(running);
    }

    private async Task WaitWithTimeout(TaskCompletionSource<bool> completion, TimeSpan timeout)
    {
        try
        {
            await completion.Task.WaitAsync(timeout, _time).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // One warning per request, however many waited for it; the next wait asks again.
            if (FinishInitialization(completion))
                Log.WarningFormat("{0} '{1}' did not answer within {2} s. The advertising identifier consent stays {3}.",
                    nameof(AndroidAdvertisingIdentifierStatusData), AdvertisementsJavaClass, timeout.TotalSeconds,
                    CachedConsentStatus);
        }
    }

    /// <summary>Ends the running initialisation if it is <paramref name="completion"/>; true when this call ended it.</summary>
    private bool FinishInitialization(TaskCompletionSource<bool> completion)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(initTaskCompletionSource, completion) || !isInitializing) return false;
            isInitializing = false;
            initTaskCompletionSource = null;
        }
        MainThreadCompletion.SetResult(completion, true);
        return true;
    }

    private bool HasStoredKey() => _prefs().HasKey(ConsentStatusPrefKey);
}
