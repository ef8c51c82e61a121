using System.Text.Json;

namespace Driftwell.Device.Journal;

/// <summary>One record of a device journal: written as one JSON object, on the journal's own thread.</summary>
public interface IJournalRecord
{
    /// <summary>Writes the record as one JSON object (the journal ends the line).</summary>
    void Write(Utf8JsonWriter writer);
}
