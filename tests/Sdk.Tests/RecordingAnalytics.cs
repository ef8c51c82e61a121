using Velmora.Firebase;

namespace Kestrova.HyperCasual.Tests;

/// <summary>The analytics service as the SDK sees it, keeping what it was told; once-events once per instance.</summary>
internal sealed class RecordingAnalytics : IFirebaseService
{
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);

    public string? AppInstanceId { get; set; }

    public bool IsInitialized => true;

    /// <summary>
    /// Parameters is null for an event logged without any, which keeps it apart from one logged
    /// with an empty map.
    /// </summary>
    public List<(string Name, Dictionary<string, object>? Parameters)> Events { get; } = new();

    public List<string> OnceEvents { get; } = new();

    public Dictionary<string, string> UserProperties { get; } = new();

    public void LogEvent(string eventName) => Events.Add((eventName, null));

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add((eventName, parameters.ToDictionary(p => p.Key, p => p.Value)));

    public void LogEventOnce(string eventName)
    {
        // Add returns false for a name already seen, so repeats are dropped. Names differ by case,
        // and these events do not appear in Events.
        if (_once.Add(eventName)) OnceEvents.Add(eventName);
    }

    public void SetUserPropertyString(string name, string propertyString) => UserProperties[name] = propertyString;

    public void SetConsent(bool hasConsent) { }

    public void SetUserId(string userID) { }

    public void Initialize() { }

    public void Deinitialize() { }
}

/// <summary>A remote configuration whose loaded map a test sets; not loaded while it is null.</summary>
internal sealed class RecordingRemoteConfig : IFirebaseRemoteConfigService
{
    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    public IReadOnlyDictionary<string, string>? Loaded { get; set; }

    /// <summary>Fetches asked for.</summary>
    public int Fetches { get; private set; }

    /// <summary>False until <see cref="BecomeInitialized"/> when made with <c>initialized: false</c>.</summary>
    public bool Ready { get; set; } = true;

    public bool IsInitialized => true;

    public bool IsRemoteConfigInitialized => Ready;

    public void BecomeInitialized()
    {
        // Set before the event, so a handler that checks IsRemoteConfigInitialized already sees
        // true.
        Ready = true;
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    /// <summary>A successful fetch bringing <paramref name="values"/>.</summary>
    public void Load(IReadOnlyDictionary<string, string> values)
    {
        // Stored before the event, so handlers can read RemoteConfig as well as the argument.
        Loaded = values;
        RemoteConfigLoadingSucceeded?.Invoke(values);
    }

    /// <summary>
    /// Leaves Loaded alone: values from an earlier load stay available after a failure.
    /// </summary>
    public void Fail() => RemoteConfigLoadingFailed?.Invoke();

    public bool IsRemoteConfigLoaded => Loaded is not null;

    /// <summary>
    /// Empty, not null, while nothing is loaded; IsRemoteConfigLoaded tells that apart from an
    /// empty map that was loaded.
    /// </summary>
    public IReadOnlyDictionary<string, string> RemoteConfig => Loaded ?? new Dictionary<string, string>();

    /// <summary>
    /// Only counts the request. The test completes it by calling Load or Fail.
    /// </summary>
    public void FetchRemoteConfig() => Fetches++;

    public void Initialize() { }

    public void Deinitialize() { }
}
