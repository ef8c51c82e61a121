using System.Globalization;
using Driftwell.Device.Java;
using Driftwell.Device.Java.Android;
using Driftwell.Device.Journal;
using Driftwell.Device.Profile;

namespace Driftwell.Device.Analytics;

/// <summary>
/// "com.kestrova.sdk.firebase.core.Analytics": the device's analytics library. It has an app-instance
/// id (made once from the device's seed and kept in its folder), takes events with their parameters,
/// the user id and user properties, and the user's consent, which decides what is kept: allowed, each
/// event becomes one line of the analytics journal (<see cref="JournalFileName"/> in the device's
/// folder); denied, nothing is kept; before a decision, events wait in memory.
/// </summary>
[JavaClass(JavaName)]
public sealed class Analytics : IDisposable
{
    public const string JavaName = "com.kestrova.sdk.firebase.core.Analytics";
    public const string ListenerInterface = "com.kestrova.sdk.firebase.core.HostProxyListener";
    public const string ListenerMethod = "AppInstanceIdReceived";
    public const string JournalFileName = "analytics.jsonl";
    public const string AppInstanceIdFileName = "app-instance-id";

    private static readonly IReadOnlyDictionary<string, string> NoProperties = new Dictionary<string, string>();

    private readonly DesktopDevice _device;
    private readonly AnalyticsSettings _settings;
    private readonly CollectionGate _gate;
    private readonly object _lock = new();
    private JavaProxy? _listener;
    private string? _appInstanceId;
    private string? _userId;
    // Replaced, never changed, on each property set: every event keeps the properties it was sent under.
    private IReadOnlyDictionary<string, string> _userProperties = NoProperties;

    private Analytics(DesktopDevice device)
    {
        _device = device;
        _settings = AnalyticsSettings.For(device);
        var journal = new DeviceJournal(_settings.Folder is { } folder ? Path.Combine(folder, JournalFileName) : null, "analytics", device.Log,
            _settings.JournalRotateBytes);
        _gate = new CollectionGate(journal, _settings.PendingLimit, device.Log);
    }

    /// <summary>The library of <paramref name="device"/> (one per device, made on first use).</summary>
    public static Analytics For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.SharedOrNull<Analytics>() ?? device.Shared(() => new Analytics(device));
    }

    public DeviceJournal Journal => _gate.Journal;

    public CollectionState Collection => _gate.State;

    /// <summary>Events waiting for the user's consent.</summary>
    public int PendingEvents => _gate.Pending;

    public string? UserId
    {
        get { lock (_lock) return _userId; }
    }

    public IReadOnlyDictionary<string, string> UserProperties
    {
        get { lock (_lock) return _userProperties; }
    }

    /// <summary>The app-instance id, read or made on first use and kept for the device's life.</summary>
    public string AppInstanceId
    {
        get
        {
            lock (_lock)
                return _appInstanceId ??= DeviceIdentifierFile.LoadOrCreate(_settings.Folder, AppInstanceIdFileName, "analytics app-instance id",
                    () => CreateAppInstanceId(_settings.Seed), ReadAppInstanceId, m => _device.Log.Warning(m));
        }
    }

    [JavaMethod("getInstance")]
    public static Analytics GetInstance(DesktopDevice device) => For(device);

    [JavaMethod("setHostProxyListener")]
    public void SetHostProxyListener([JavaInterface(ListenerInterface)] JavaProxy? listener)
    {
        lock (_lock) _listener = listener;
    }

    /// <summary>Answers later, on the device's Java thread, through the listener.</summary>
    [JavaMethod("getAppInstanceId")]
    public void GetAppInstanceId()
    {
        JavaProxy? listener;
        lock (_lock) listener = _listener;
        if (listener is null)
        {
            _device.Log.Warning($"{JavaName}: getAppInstanceId with no listener set; nobody hears the answer.");
            return;
        }
        // The id is read (or made and written) on the Java thread, not on the caller's.
        _device.JavaThread.Post(() => _device.InvokeProxy(listener, ListenerMethod, AppInstanceId));
    }

    [JavaMethod("logEvent")]
    public static void LogEvent(DesktopDevice device, string? name) => For(device).Record(name, null);

    [JavaMethod("logEvent")]
    public static void LogEvent(DesktopDevice device, string? name, Bundle? parameters) => For(device).Record(name, parameters);

    [JavaMethod("setConsent")]
    public static void SetConsent(DesktopDevice device, bool consent) => For(device)._gate.Decide(consent);

    [JavaMethod("setUserId")]
    public static void SetUserId(DesktopDevice device, string? userId)
    {
        var library = For(device);
        lock (library._lock) library._userId = userId;
    }

    /// <summary>A null value removes the property, as on a phone.</summary>
    [JavaMethod("setUserProperty")]
    public static void SetUserProperty(DesktopDevice device, string? name, string? value)
    {
        var library = For(device);
        if (string.IsNullOrEmpty(name))
        {
            device.Log.Warning($"{JavaName}: a user property without a name was dropped.");
            return;
        }
        lock (library._lock)
        {
            var next = new Dictionary<string, string>(library._userProperties, StringComparer.Ordinal);
            if (value is null) next.Remove(name);
            else next[name] = value;
            library._userProperties = next;
        }
    }

    /// <summary>The journal writes what it holds.</summary>
    public void Dispose() => _gate.Journal.Dispose();

    private void Record(string? name, Bundle? parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            _device.Log.Warning($"{JavaName}: an event without a name was dropped.");
            return;
        }
        string? userId;
        IReadOnlyDictionary<string, string> properties;
        lock (_lock) (userId, properties) = (_userId, _userProperties);
        // The bundle's entries are copied: the caller may change or release it once the call returns.
        var entries = parameters?.Entries ?? Array.Empty<KeyValuePair<string?, object?>>();
        _gate.Record(new AnalyticsEventRecord(_settings.Clock.GetUtcNow(), name, entries, userId, properties));
    }

    /// <summary>32 lower-case hex digits drawn from <paramref name="seed"/>, as the phone's library gives them.</summary>
    public static string CreateAppInstanceId(int seed)
    {
        Span<byte> bytes = stackalloc byte[16];
        // Another stream than the advertising identifier's, which is drawn from the same seed.
        new Random(unchecked(seed * 31 + 17)).NextBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }

    private static string? ReadAppInstanceId(string text) =>
        text.Length == 32 && text.All(char.IsAsciiHexDigitLower) ? text : null;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{JavaName} ({Collection}, {PendingEvents} pending)");
}
