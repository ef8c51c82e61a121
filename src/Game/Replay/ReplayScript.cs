using System.Numerics;
using System.Text.Json;

namespace Driftwell.Game.Replay;

/// <summary>
/// The events of a replay input file: JSON lines, one event per line, in time order. Blank lines are
/// allowed. Anything else that is not a known event stops the replay before it starts, with a message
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
public sealed class ReplayScript
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    private ReplayScript(string source, List<ReplayEvent> events)
    {
        Source = source;
        Events = events;
    }

    /// <summary>The file name the events came from, as used in messages.</summary>
    public string Source { get; }

    public IReadOnlyList<ReplayEvent> Events { get; }

    /// <summary>Reads a replay input file; a missing or unreadable file is reported as line 0.</summary>
    public static ReplayScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayScriptException(path, 0, $"cannot read the input file ({e.Message}).");
        }
        return Parse(text, path);
    }

    /// <summary>Parses the text of a replay input file; <paramref name="source"/> names it in messages.</summary>
    public static ReplayScript Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<ReplayEvent>();
        var lineNumber = 0;
        var lastTime = float.NegativeInfinity;
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            var e = ParseLine(line, source, lineNumber);
            if (e.Time < lastTime)
                throw new ReplayScriptException(source, lineNumber,
                    $"time {Number(e.Time)} comes before the time {Number(lastTime)} of the line above; events must be in time order.");
            lastTime = e.Time;
            events.Add(e);
        }
        return new ReplayScript(source, events);
    }

    private static ReplayEvent ParseLine(string line, string source, int lineNumber)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ReplayScriptException(source, lineNumber, $"not a JSON object ({e.Message}).");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ReplayScriptException(source, lineNumber, "an event is a JSON object such as {\"t\":0.5,\"click\":\"startButton\"}.");
            return ReadEvent(root, new LineContext(source, lineNumber));
        }
    }

    private static ReplayEvent ReadEvent(JsonElement root, LineContext at)
    {
        float? time = null;
        string? kind = null;
        JsonElement x = default, y = default, body = default;
        var hasX = false;
        var hasY = false;
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "t":
                    if (time is not null) throw at.Fail("\"t\" is given twice.");
                    time = ReadTime(property.Value, at);
                    break;
                case "click" or "pointer" or "joystick" or "dump":
                    if (kind is not null) throw at.Fail($"one event per line: \"{kind}\" and \"{property.Name}\" are both given.");
                    kind = property.Name;
                    body = property.Value;
                    break;
                case "x":
                    if (hasX) throw at.Fail("\"x\" is given twice.");
                    x = property.Value;
                    hasX = true;
                    break;
                case "y":
                    if (hasY) throw at.Fail("\"y\" is given twice.");
                    y = property.Value;
                    hasY = true;
                    break;
                default:
                    throw at.Fail($"unknown event field \"{property.Name}\"; an event is one of \"click\", \"pointer\", \"joystick\" or \"dump\", with \"t\".");
            }
        }
        if (time is null) throw at.Fail("the event has no time \"t\" (game seconds).");
        if (kind is null) throw at.Fail("unknown event: give one of \"click\", \"pointer\", \"joystick\" or \"dump\".");
        if (kind != "pointer" && (hasX || hasY)) throw at.Fail($"\"x\" and \"y\" belong to \"pointer\" events, not to \"{kind}\".");

        return kind switch
        {
            "click" => new ReplayEvent(at.Line, time.Value, ReplayEventKind.Click, ReadName(body, "click", "a control name", at), Vector2.Zero),
            "dump" => new ReplayEvent(at.Line, time.Value, ReplayEventKind.Dump, ReadName(body, "dump", "a label", at), Vector2.Zero),
            "joystick" => new ReplayEvent(at.Line, time.Value, ReplayEventKind.Joystick, null, ReadDirection(body, at)),
            _ => ReadPointer(time.Value, body, hasX ? x : null, hasY ? y : null, at),
        };
    }

    private static float ReadTime(JsonElement value, LineContext at)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var t) || !float.IsFinite(t) || t < 0)
            throw at.Fail($"\"t\" is a number of game seconds, 0 or more, not {value.GetRawText()}.");
        return t;
    }

    private static string ReadName(JsonElement value, string kind, string what, LineContext at)
    {
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw at.Fail($"\"{kind}\" takes {what} as a text, not {value.GetRawText()}.");
        return value.GetString()!;
    }

    private static Vector2 ReadDirection(JsonElement value, LineContext at)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
            throw at.Fail($"\"joystick\" takes two numbers [x, y], each from -1 to 1, not {value.GetRawText()}.");
        var h = Axis(value[0], at);
        var v = Axis(value[1], at);
        return new Vector2(h, v);

        static float Axis(JsonElement e, LineContext at)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var a) || !(a >= -1f && a <= 1f))
                throw at.Fail($"a joystick axis is a number from -1 to 1, not {e.GetRawText()}.");
            return a;
        }
    }

    private static ReplayEvent ReadPointer(float time, JsonElement body, JsonElement? x, JsonElement? y, LineContext at)
    {
        var phase = body.ValueKind == JsonValueKind.String ? body.GetString() : null;
        var kind = phase switch
        {
            "down" => ReplayEventKind.PointerDown,
            "up" => ReplayEventKind.PointerUp,
            _ => throw at.Fail($"\"pointer\" is \"down\" or \"up\", not {body.GetRawText()}."),
        };
        if (x is null || y is null) throw at.Fail("a pointer event needs \"x\" and \"y\" in screen pixels.");
        return new ReplayEvent(at.Line, time, kind, null, new Vector2(Pixel(x.Value, "x", at), Pixel(y.Value, "y", at)));

        static float Pixel(JsonElement e, string name, LineContext at)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var p) || !float.IsFinite(p))
                throw at.Fail($"\"{name}\" is a number of screen pixels, not {e.GetRawText()}.");
            return p;
        }
    }

    private static string Number(float value) => value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    private readonly record struct LineContext(string Source, int Line)
    {
        public ReplayScriptException Fail(string problem) => new(Source, Line, problem);
    }
}
