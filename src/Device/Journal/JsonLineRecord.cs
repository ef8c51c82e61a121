using System.Text.Json;
using System.Text.Json.Nodes;

namespace Driftwell.Device.Journal;

/// <summary>
/// A record given as a JSON object, for libraries whose lines are a handful of named values; its task
/// completes when the journal has written (true) or dropped (false) it.
/// </summary>
public sealed class JsonLineRecord(JsonObject line) : IConfirmedJournalRecord
{
    private readonly TaskCompletionSource<bool> _written = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<bool> Written => _written.Task;

    public void Write(Utf8JsonWriter writer) => line.WriteTo(writer);

    public void Confirm(bool written) => _written.TrySetResult(written);
}
