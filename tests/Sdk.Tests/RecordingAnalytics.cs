using Velmora.Firebase;

namespace Kestrova.HyperCasual.Tests;

/// <summary>The analytics service as the SDK sees it, keeping what it was told; once-events once per instance.</summary>
internal sealed class RecordingAnalytics : IFirebaseService
{
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);

    public string? AppInstanceId { get; set; }

    public bool IsInitialized => true;

    public List<(string Name, Dictionary<string, object>? Parameters)> Events { get; } = new();

    public List<string> OnceEvents { get; } = new();

    public Dictionary<string, string> UserProperties { get; } = new();

    public void LogEvent(string eventName) => Events.Add((eventName, null));

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add((eventName, parameters.ToDictionary(p => p.Key, p => p.Value)));

    public void LogEventOnce(string eventName)
    {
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
    public event Action? FirebaseRemoteConfigInitializedSuccessful { add { } remove { } }

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded { add { } remove { } }

    public event Action? RemoteConfigLoadingFailed { add { } remove { } }

    public IReadOnlyDictionary<string, string>? Loaded { get; set; }

    public bool IsInitialized => true;

    public bool IsRemoteConfigInitialized => true;

    public bool IsRemoteConfigLoaded => Loaded is not null;

    public IReadOnlyDictionary<string, string> RemoteConfig => Loaded ?? new Dictionary<string, string>();

    public void FetchRemoteConfig() { }

    public void Initialize() { }

    public void Deinitialize() { }
}
