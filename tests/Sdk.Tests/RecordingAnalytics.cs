namespace Kestrova.HyperCasual.Tests;

/// <summary>The analytics service as the SDK sees it, keeping what it was told; once-events once per instance.</summary>
internal sealed class RecordingAnalytics : IAnalyticsEvents
{
    private readonly HashSet<string> _once = new(StringComparer.Ordinal);

    public string AppInstanceId { get; set; } = "";

    public List<(string Name, Dictionary<string, object>? Parameters)> Events { get; } = new();

    public List<string> OnceEvents { get; } = new();

    public Dictionary<string, string> UserProperties { get; } = new();

    public void LogEvent(string name, Dictionary<string, object>? parameters) => Events.Add((name, parameters is null ? null : new(parameters)));

    public void LogEventOnce(string name)
    {
        if (_once.Add(name)) OnceEvents.Add(name);
    }

    public void SetUserPropertyString(string name, string value) => UserProperties[name] = value;
}

/// <summary>A remote configuration whose loaded map a test sets; null until it has loaded.</summary>
internal sealed class RecordingRemoteConfig : IRemoteConfigValues
{
    public IReadOnlyDictionary<string, string>? Loaded { get; set; }
}
