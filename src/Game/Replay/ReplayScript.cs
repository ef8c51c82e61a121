using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Driftwell.Game.Replay;

/// <summary>
/// The events of a replay input file: JSON lines (UTF-8), one event per line, in time order. Blank lines
/// are allowed. Anything else that is not a known event stops the replay before it starts, with a message
/// naming the line.
/// </summary>
/// <example>
/// <code>
/// {"t":0.5,"click":"startButton"}
/// {"t":1.0,"pointer":"down","x":270,"y":900}
/// {"t":1.05,"pointer":"up","x":270,"y":900}
/// {"t":1.2,"joystick":[0.0,1.0]}
/// {"t":9.0,"dump":"label"}
/// </code>
/// </example>
public sealed partial class ReplayScript
{
    /// <summary>The largest input file read (4 MiB, over a thousand times the example): the whole file is held while it is read.</summary>
    public const int MaxInputBytes = 4 * 1024 * 1024;

    /// <summary>The latest event time, a day: a replay always ends, and the clock still counts whole frames there.</summary>
    public const float MaxTime = 86_400f;

    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    private ReplayScript(string source, List<ReplayEvent> events)
    {
        Source = source;
        Events = events;
    }

    /// <summary>The file name the events came from, as used in messages.</summary>
    public string Source { get; }

    public IReadOnlyList<ReplayEvent> Events { get; }

    /// <summary>
    /// Reads a replay input file of at most <paramref name="maxBytes"/> bytes. A file that cannot be read
    /// is reported as line 0; a longer one (or an endless one, such as a device) names the line where it
    /// passes the limit, and no more of it is read.
    /// </summary>
    public static ReplayScript Load(string path, int maxBytes = MaxInputBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        byte[] bytes;
        try
        {
            bytes = ReadAtMost(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayScriptException(path, 0, $"cannot read the input file ({e.Message}).");
        }
        if (bytes.Length > maxBytes)
        {
            var line = bytes.AsSpan(0, maxBytes).Count((byte)'\n') + 1;
            throw new ReplayScriptException(path, line,
                string.Create(CultureInfo.InvariantCulture, $"the input passes the size limit of {maxBytes:N0} bytes on this line; a replay input is at most that long."));
        }
        return Parse(bytes, path);
    }

    /// <summary>Parses the text of a replay input file; <paramref name="source"/> names it in messages.</summary>
    public static ReplayScript Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(Encoding.UTF8.GetBytes(text), source);
    }

    /// <summary>Parses the UTF-8 bytes of a replay input file; <paramref name="source"/> names it in messages.</summary>
    public static ReplayScript Parse(ReadOnlyMemory<byte> utf8, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var rest = utf8.Span.StartsWith(Encoding.UTF8.Preamble) ? utf8[Encoding.UTF8.Preamble.Length..] : utf8;
        var events = new List<ReplayEvent>();
        var lastTime = float.NegativeInfinity;
        for (var lineNumber = 1; ; lineNumber++)
        {
            var end = rest.Span.IndexOf((byte)'\n');
            var line = end < 0 ? rest : rest[..end];
            if (!IsBlank(line.Span))
            {
                var e = ParseLine(line, new LineContext(source, lineNumber));
                if (e.Time < lastTime)
                    throw new ReplayScriptException(source, lineNumber,
                        $"time {Number(e.Time)} comes before the time {Number(lastTime)} of the line above; events must be in time order.");
                lastTime = e.Time;
                events.Add(e);
            }
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
        return new ReplayScript(source, events);
    }

    private static byte[] ReadAtMost(string path, int maxBytes)
    {
        // Read in pieces and stop one byte past the limit: the length a file claims means nothing for a
        // pipe or a device, and /dev/zero never ends.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        using var kept = new MemoryStream();
        var piece = new byte[64 * 1024];
        while (kept.Length <= maxBytes)
        {
            var read = stream.Read(piece, 0, (int)Math.Min(piece.Length, maxBytes + 1L - kept.Length));
            if (read == 0) break;
            kept.Write(piece, 0, read);
        }
        return kept.ToArray();
    }

    private static bool IsBlank(ReadOnlySpan<byte> line) => line.IndexOfAnyExcept((byte)' ', (byte)'\t', (byte)'\r') < 0;

    private static ReplayEvent ParseLine(ReadOnlyMemory<byte> line, LineContext at)
    {
        if (FirstBadByte(line.Span) is { } column)
            throw at.Fail($"not UTF-8 text (byte 0x{line.Span[column]:X2} at byte {column + 1} of the line starts no character).");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw at.Fail($"not a JSON object ({e.Message}).");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw at.Fail("an event is a JSON object such as {\"t\":0.5,\"click\":\"startButton\"}.");
            try
            {
                return ReadEvent(root, at);
            }
            catch (Exception e) when (e is not ReplayScriptException and not OutOfMemoryException)
            {
                // Whatever else the JSON reader throws on outside text is still a bad line, never a crash.
                throw new ReplayScriptException(at.Source, at.Line, $"cannot be read as an event ({e.Message}).", e);
            }
        }
    }

    /// <summary>The offset of the first byte that starts no UTF-8 character (overlong forms and encoded surrogates included), or null.</summary>
    private static int? FirstBadByte(ReadOnlySpan<byte> line)
    {
        if (System.Text.Unicode.Utf8.IsValid(line)) return null;
        var offset = 0;
        while (System.Buffers.OperationStatus.Done == System.Text.Rune.DecodeFromUtf8(line[offset..], out _, out var used)) offset += used;
        return offset;
    }

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private readonly record struct LineContext(string Source, int Line)
    {
        public ReplayScriptException Fail(string problem) => new(Source, Line, problem);
    }
}
