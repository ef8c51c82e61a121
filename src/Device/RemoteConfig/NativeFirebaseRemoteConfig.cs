using Driftwell.Device.Java;
using Driftwell.Device.Java.Util;

namespace Driftwell.Device.RemoteConfig;

/// <summary>
/// "com.kestrova.sdk.firebaseremoteconfig.NativeFirebaseRemoteConfig": the device's remote-configuration
/// library. It fetches the publisher's document (<see cref="RemoteConfigSettings.Source"/>) on the device's
/// Java thread and answers through its listener there, as the phone's library does on a thread of its
/// own. The minimum fetch interval is honoured: inside it, a source that is the same path with the same
/// content gives the last fetched values (kept in the device's folder), and so does a source that cannot
/// be read; another path or other content is fetched at once. Outside it, a document that is missing,
/// unreadable, over the size cap or not a JSON object makes the fetch fail and keeps the values.
/// </summary>
[JavaClass(JavaName)]
public sealed partial class NativeFirebaseRemoteConfig
{
    public const string JavaName = "com.kestrova.sdk.firebaseremoteconfig.NativeFirebaseRemoteConfig";
    public const string ListenerInterface = "com.kestrova.sdk.firebaseremoteconfig.HostProxyListener";
    public const string InitializeSucceeded = "OnInitializeSucceeded";
    public const string FetchSucceeded = "OnFetchSucceeded";
    public const string FetchFailed = "OnFetchFailed";

    private readonly DesktopDevice _device;
    private readonly RemoteConfigSettings _settings;
    private readonly object _lock = new();
    private JavaProxy? _listener;
    private TimeSpan? _minimumFetchInterval;
    private IReadOnlyList<KeyValuePair<string, string>> _values = [];
    private RemoteConfigCache? _last;
    private bool _lastLoaded;

    private NativeFirebaseRemoteConfig(DesktopDevice device)
    {
        _device = device;
        _settings = RemoteConfigSettings.For(device);
    }

    public static NativeFirebaseRemoteConfig For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.SharedOrNull<NativeFirebaseRemoteConfig>() ?? device.Shared(() => new NativeFirebaseRemoteConfig(device));
    }

    /// <summary>The values the list hands out now: those of the last successful fetch.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Values
    {
        get { lock (_lock) return _values; }
    }

    /// <summary>Fetches that were answered, successful or not.</summary>
    public int FetchesAnswered { get; private set; }

    [JavaMethod("getInstance")]
    public static NativeFirebaseRemoteConfig GetInstance(DesktopDevice device) => For(device);

    [JavaMethod("setHostProxyListener")]
    public void SetHostProxyListener([JavaInterface(ListenerInterface)] JavaProxy? listener)
    {
        lock (_lock) _listener = listener;
    }

    /// <summary>Starts the library with the minimum seconds between two fetches that reach the source; it answers that it is ready.</summary>
    [JavaMethod("initialize")]
    public void Initialize(int minimumFetchIntervalSeconds)
    {
        if (minimumFetchIntervalSeconds < 0)
        {
            _device.Log.Warning($"{JavaName}: a minimum fetch interval of {minimumFetchIntervalSeconds} s is taken as 0.");
            minimumFetchIntervalSeconds = 0;
        }
        lock (_lock) _minimumFetchInterval = TimeSpan.FromSeconds(minimumFetchIntervalSeconds);
        if (Listener("initialize") is { } listener) _device.PostCallback(listener, InitializeSucceeded);
    }

    /// <summary>Fetches on the Java thread and answers there.</summary>
    [JavaMethod("fetch")]
    public void Fetch()
    {
        if (Listener("fetch") is not { } listener) return;
        void Answer()
        {
            var succeeded = FetchNow();
            FetchesAnswered++;
            _device.InvokeProxy(listener, succeeded ? FetchSucceeded : FetchFailed);
        }
        // A source still starting (the embedded publisher service) is waited for off the Java thread,
        // which the other libraries answer on meanwhile; past the download time-out the fetch fails.
        if (_settings.SourceReady is { IsCompleted: false } ready)
            ready.WaitAsync(_settings.DownloadTimeout).ContinueWith(_ => _device.JavaThread.Post(Answer), TaskScheduler.Default);
        else
            _device.JavaThread.Post(Answer);
    }

    /// <summary>A list of entries with the string fields "key" and "value", in the document's order.</summary>
    [JavaMethod("getRemoteConfigs")]
    public ArrayList GetRemoteConfigs()
    {
        var values = Values;
        var list = new ArrayList();
        foreach (var (key, value) in values) list.Add(new RemoteConfigEntry(key, value));
        return list;
    }

    private JavaProxy? Listener(string call)
    {
        JavaProxy? listener;
        lock (_lock) listener = _listener;
        if (listener is null) _device.Log.Warning($"{JavaName}: {call} with no listener set; nobody hears the answer.");
        return listener;
    }
}
