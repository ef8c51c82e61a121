namespace Kestrova.HyperCasual;

/// <summary>
/// What the SDK asks of the analytics service: events with parameters, once-per-installation events,
/// user properties and the app-instance id. The framework's analytics service is adapted to this
/// (see <see cref="SdkServices.Analytics"/>).
/// </summary>
public interface IAnalyticsEvents
{
    /// <summary>The analytics library's id of this installation; "" while unknown.</summary>
    string AppInstanceId { get; }

    void LogEvent(string name, Dictionary<string, object>? parameters);

    /// <summary>Logs <paramref name="name"/> at most once per installation.</summary>
    void LogEventOnce(string name);

    void SetUserPropertyString(string name, string value);
}
