using System.Text.Json;
using Driftwell.Engine;

namespace Driftwell.Game.Replay;

/// <summary>
/// The dump of a replay: one JSON array of snapshots of the game, written to its stream as each snapshot
/// is taken, so a long run costs disk, not memory. Numbers are written in their shortest round-trip form,
/// independent of culture, so two runs with the same seed and input give the same bytes.
/// </summary>
public sealed class ReplayDump : IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Stream _output;
    private readonly Utf8JsonWriter _writer;
    private bool _finished;

    /// <summary>A dump written to <paramref name="output"/>, which stays the caller's.</summary>
    public ReplayDump(Stream output)
    {
        _output = output ?? throw new ArgumentNullException(nameof(output));
        _writer = new Utf8JsonWriter(output, WriterOptions);
        _writer.WriteStartArray();
    }

    public int SnapshotCount { get; private set; }

    /// <summary>Appends a snapshot of <paramref name="game"/> as it is now, with the log lines since the last one.</summary>
    public void Snapshot(string label, DriftwellGame game, IReadOnlyList<string> log)
    {
        if (_finished) throw new InvalidOperationException("The dump is finished; no more snapshots can be added.");
        var player = game.Player;
        var w = _writer;
        w.WriteStartObject();
        w.WriteString("label", label);
        w.WriteNumber("t", game.Engine.Time.Time);
        w.WriteString("state", player.CurrentStateName ?? "");
        w.WriteNumber("currency", player.CollectedCurrency);
        w.WriteNumber("cargoValue", player.CollectedValue);
        w.WriteNumber("cargoWeight", player.CollectedWeight);

        w.WriteStartObject("stats");
        foreach (var key in StatKeys.Stats) w.WriteNumber(key, player.GetStat(key));
        w.WriteEndObject();
        w.WriteStartObject("costs");
        foreach (var key in StatKeys.Costs) w.WriteNumber(key, player.GetCost(key));
        w.WriteEndObject();

        w.WriteNumber("maxLineParts", player.maxLineParts);
        w.WriteNumber("lineParts", player.LineParts.Count);

        var ship = player.Transform;
        w.WriteStartObject("ship");
        w.WriteNumber("x", ship.Position.X);
        w.WriteNumber("z", ship.Position.Z);
        w.WriteNumber("heading", MathUtil.HeadingDegrees(ship.Rotation));
        w.WriteEndObject();

        var port = game.Port.Transform.Position;
        w.WriteStartObject("port");
        w.WriteNumber("x", port.X);
        w.WriteNumber("z", port.Z);
        w.WriteBoolean("enabled", game.PortCollider.Enabled);
        w.WriteEndObject();

        w.WriteStartArray("pieces");
        foreach (var piece in game.Level.spawnedObjects)
        {
            var values = piece.GetComponent<CollectibleController>();
            var p = piece.Transform.Position;
            w.WriteStartObject();
            w.WriteNumber("x", p.X);
            w.WriteNumber("z", p.Z);
            w.WriteNumber("level", values?.level ?? 0);
            w.WriteNumber("value", values?.value ?? 0);
            w.WriteNumber("weight", values?.weight ?? 0f);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("log");
        foreach (var line in log) w.WriteStringValue(line);
        w.WriteEndArray();
        w.WriteEndObject();
        // The writer keeps what it wrote until flushed: hand each snapshot to the stream at once.
        w.Flush();
        SnapshotCount++;
    }

    /// <summary>Closes the array and flushes the stream; the document is then whole.</summary>
    public void Finish()
    {
        if (_finished) return;
        _writer.WriteEndArray();
        _writer.Flush();
        _output.WriteByte((byte)'\n');
        _output.Flush();
        _finished = true;
    }

    public void Dispose() => _writer.Dispose();
}
