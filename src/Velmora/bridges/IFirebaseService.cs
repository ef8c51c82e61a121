using Velmora.Initialization;

namespace Velmora.Firebase;

/// <summary>
/// The application's analytics: events (with parameters, or once per install), the user id and user
/// properties, and whether the user consented to analytics. Callers look it up at each use and skip
/// their call when it is missing.
/// </summary>
[ServiceIdentifyingType]
public interface IFirebaseService : ICoreService
{
    /// <summary>An event without parameters.</summary>
    void LogEvent(string eventName);

    /// <summary>An event with parameters; values of types the analytics library cannot hold (and nulls) are left out.</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters);

    /// <summary>An event sent at most once per install (remembered in the stored preferences).</summary>
    void LogEventOnce(string eventName);

    void SetConsent(bool hasConsent);

    void SetUserId(string userID);

    void SetUserPropertyString(string name, string propertyString);

    /// <summary>The analytics library's app-instance id; null until the library has reported it.</summary>
    string? AppInstanceId { get; set; }
}
