using Velmora.Initialization;

namespace Velmora.Firebase;

/// <summary>Crash reporting: custom keys and messages that go with the next report, the user id, non-fatal exceptions, and whether anything is collected.</summary>
[ServiceIdentifyingType]
public interface IFirebaseCrashlyticsService : ICoreService
{
    void SetCustomKey(string key, string value);

    void SetCustomKey(string key, int value);

    void SetCustomKey(string key, float value);

    void SetCustomKey(string key, bool value);

    void LogMessage(string message);

    void SetUserId(string identifier);

    /// <summary>Reports a caught exception, with the keys and messages set so far.</summary>
    void LogException(Exception ex);

    void SetCrashlyticsCollectionEnabled(bool enabled);
}
