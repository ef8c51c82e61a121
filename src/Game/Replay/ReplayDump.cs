using System.Text.Json;
using Driftwell.Engine;

namespace Driftwell.Game.Replay;

/// <summary>
/// The dump of a replay: one JSON array of snapshots of the game. Numbers are written in their shortest
/// round-trip form, independent of culture, so two runs with the same seed and input give the same bytes.
/// </summary>
public sealed class ReplayDump : IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly MemoryStream _buffer = new();
    private readonly Utf8JsonWriter _writer;
    private bool _finished;

    public ReplayDump()
    {
        _writer = new Utf8JsonWriter(_buffer, WriterOptions);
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
        SnapshotCount++;
    }

    /// <summary>Closes the array and returns the whole document as UTF-8 bytes.</summary>
    public byte[] Finish()
    {
        if (!_finished)
        {
            _writer.WriteEndArray();
            _writer.Flush();
            _buffer.WriteByte((byte)'\n');
            _finished = true;
        }
        return _buffer.ToArray();
    }

    public void Dispose()
    {
        _writer.Dispose();
        _buffer.Dispose();
    }
}
