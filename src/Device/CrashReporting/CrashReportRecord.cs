using System.Text.Json;
using Driftwell.Device.Java.Lang;
using Driftwell.Device.Journal;

namespace Driftwell.Device.CrashReporting;

/// <summary>One crash report as the crash journal writes it: when, fatal or not, the exception, and the keys, messages and user id set before it.</summary>
public sealed class CrashReportRecord : IJournalRecord
{
    public CrashReportRecord(DateTimeOffset utc, bool fatal, JavaThrowable? exception, IReadOnlyList<KeyValuePair<string?, object?>> keys,
        IReadOnlyList<string> messages, string? userId)
    {
        Utc = utc;
        Fatal = fatal;
        Exception = exception;
        Keys = keys;
        Messages = messages;
        UserId = userId;
    }

    public DateTimeOffset Utc { get; }

    public bool Fatal { get; }

    public JavaThrowable? Exception { get; }

    public IReadOnlyList<KeyValuePair<string?, object?>> Keys { get; }

    public IReadOnlyList<string> Messages { get; }

    public string? UserId { get; }

    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        JournalValues.WriteTime(writer, "utc", Utc);
        writer.WriteBoolean("fatal", Fatal);
        writer.WriteStartObject("exception");
        writer.WriteString("type", Exception?.TypeName);
        writer.WriteString("message", Exception?.Message);
        writer.WriteString("stack", Exception?.GetStackTraceString() ?? "");
        writer.WriteEndObject();
        writer.WritePropertyName("keys");
        JournalValues.WriteEntries(writer, Keys);
        writer.WriteStartArray("messages");
        foreach (var message in Messages) writer.WriteStringValue(message);
        writer.WriteEndArray();
        writer.WriteString("userId", UserId);
        writer.WriteEndObject();
    }
}
