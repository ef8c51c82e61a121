using System.Text.Json;
using Driftwell.Device.Journal;

namespace Driftwell.Device.Analytics;

/// <summary>One event as the analytics journal writes it: when, its name, its parameters with their types, and the user id and properties it was sent under.</summary>
public sealed class AnalyticsEventRecord : IJournalRecord
{
    public AnalyticsEventRecord(DateTimeOffset utc, string name, IReadOnlyList<KeyValuePair<string?, object?>> parameters, string? userId,
        IReadOnlyDictionary<string, string> userProperties)
    {
        Utc = utc;
        Name = name;
        Parameters = parameters;
        UserId = userId;
        UserProperties = userProperties;
    }

    public DateTimeOffset Utc { get; }

    public string Name { get; }

    public IReadOnlyList<KeyValuePair<string?, object?>> Parameters { get; }

    public string? UserId { get; }

    /// <summary>The properties as they were when the event was sent (a snapshot the library never changes).</summary>
    public IReadOnlyDictionary<string, string> UserProperties { get; }

    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        JournalValues.WriteTime(writer, "utc", Utc);
        writer.WriteString("name", Name);
        writer.WritePropertyName("parameters");
        JournalValues.WriteEntries(writer, Parameters);
        writer.WriteString("userId", UserId);
        writer.WriteStartObject("userProperties");
        // The library's own dictionary is walked with its own enumerator, which costs nothing per line.
        if (UserProperties is Dictionary<string, string> properties)
        {
            foreach (var (key, value) in properties) writer.WriteString(key, value);
        }
        else
        {
            foreach (var (key, value) in UserProperties) writer.WriteString(key, value);
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
