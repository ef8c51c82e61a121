using System.Text.Json;
using System.Text.Json.Nodes;

namespace Driftwell.Device.Journal;

/// <summary>
/// A record given as a JSON object, for libraries whose lines are a handful of named values, and
/// optionally one member whose value is JSON text as a caller sent it (written as it is when it is
/// JSON, as a string otherwise), so that text is not parsed twice. Its task completes when the journal
/// has written (true) or dropped (false) it.
/// </summary>
public sealed class JsonLineRecord(JsonObject line, string? rawMember = null, string? rawJson = null) : IConfirmedJournalRecord
{
    private readonly TaskCompletionSource<bool> _written = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<bool> Written => _written.Task;

    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in line)
        {
            writer.WritePropertyName(name);
            if (value is null) writer.WriteNullValue();
            else value.WriteTo(writer);
        }
        if (rawMember is not null)
        {
            writer.WritePropertyName(rawMember);
            if (string.IsNullOrEmpty(rawJson))
            {
                writer.WriteStartObject();
                writer.WriteEndObject();
            }
            else
            {
                WriteRaw(writer, rawJson);
            }
        }
        writer.WriteEndObject();
    }

    public void Confirm(bool written) => _written.TrySetResult(written);

    private static void WriteRaw(Utf8JsonWriter writer, string json)
    {
        try
        {
            // Checked before anything is written: a text that is not JSON is kept as the string it was.
            writer.WriteRawValue(json);
        }
        catch (JsonException)
        {
            writer.WriteStringValue(json);
        }
    }
}
