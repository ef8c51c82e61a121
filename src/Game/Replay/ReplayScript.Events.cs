/*
 * Turns the JSON object of one line into a ReplayEvent, or refuses it with a ReplayScriptException
 * that names the line. ParseLine calls ReadEvent, which gathers the fields in whatever order they
 * stand, checks that they fit together, and only then hands the event's body to the reader for its
 * kind. The readers test ValueKind before they convert, because calls such as TryGetSingle throw
 * on a value of another kind. No state is kept between lines; Parse checks the time order across
 * them.
 */
using System.Numerics;
using System.Text.Json;

namespace Driftwell.Game.Replay;

/// <summary>The fields of one event line.</summary>
public sealed partial class ReplayScript
{
    /// <summary>How much of a bad value a message quotes: enough to find it, never a whole long line.</summary>
    private const int QuotedLength = 40;

    private const string LoneSurrogate = "holds an escape that is no character (a lone surrogate such as \\ud800); texts are whole characters.";

    /// <summary>
    /// The result holds only numbers and strings, no JsonElement, so it stays valid after ParseLine
    /// disposes the document.
    /// </summary>
    private static ReplayEvent ReadEvent(JsonElement root, LineContext at)
    {
        float? time = null;
        string? kind = null;
        // These mean something only once their flag or kind is set. Presence is tracked apart from
        // the value, so "x":null counts as given and is refused later as not a number.
        JsonElement x = default, y = default, body = default;
        var hasX = false;
        var hasY = false;
        // EnumerateObject also yields repeated names, which is what lets the cases below catch a
        // field given twice.
        foreach (var property in root.EnumerateObject())
        {
            var name = FieldName(property, at);
            switch (name)
            {
                case "t":
                    if (time is not null) throw at.Fail("\"t\" is given twice.");
                    time = ReadTime(property.Value, at);
                    break;
                case "click" or "pointer" or "joystick" or "dump" or "device":
                    // Also catches the same event twice: two "dump" fields on one line fail here.
                    if (kind is not null) throw at.Fail($"one event per line: \"{kind}\" and \"{name}\" are both given.");
                    kind = name;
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
                    throw at.Fail($"unknown event field \"{Shorten(name)}\"; an event is one of \"click\", \"pointer\", \"joystick\", \"dump\" or \"device\", with \"t\".");
            }
        }
        if (time is null) throw at.Fail("the event has no time \"t\" (seconds since the start).");
        if (kind is null) throw at.Fail("unknown event: give one of \"click\", \"pointer\", \"joystick\", \"dump\" or \"device\".");
        // Can only be judged after the loop, since "x" may stand before the field that tells the
        // kind.
        if (kind != "pointer" && (hasX || hasY)) throw at.Fail($"\"x\" and \"y\" belong to \"pointer\" events, not to \"{kind}\".");

        // Only "pointer" is left for the last arm: kind is set from five names and four are
        // matched above it.
        return kind switch
        {
            "click" => new ReplayEvent(at.Line, time.Value, ReplayEventKind.Click, ReadName(body, "click", "a control name", at), Vector2.Zero),
            "dump" => new ReplayEvent(at.Line, time.Value, ReplayEventKind.Dump, ReadName(body, "dump", "a label", at), Vector2.Zero),
            "device" => new ReplayEvent(at.Line, time.Value, ReplayEventKind.Device, ReadName(body, "device", "a setting KEY=VALUE", at), Vector2.Zero),
            "joystick" => new ReplayEvent(at.Line, time.Value, ReplayEventKind.Joystick, null, ReadDirection(body, at)),
            _ => ReadPointer(time.Value, body, hasX ? x : null, hasY ? y : null, at),
        };
    }

    /// <summary>
    /// Reading Name unescapes it, so the failure surfaces here and not when the line is parsed.
    /// Caught here, it gets a more exact message than ParseLine's general one.
    /// </summary>
    private static string FieldName(JsonProperty property, LineContext at)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            throw at.Fail("a field name " + LoneSurrogate);
        }
    }

    private static float ReadTime(JsonElement value, LineContext at)
    {
        // A number too large for a float, such as 1e39, is read as infinity and fails the upper
        // bound. Both 0 and MaxTime itself pass.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var t) || !(t >= 0 && t <= MaxTime))
            throw at.Fail($"\"t\" is a number of seconds from 0 to {MaxTime:R} (a day), not {Quote(value)}.");
        return t;
    }

    private static string ReadName(JsonElement value, string kind, string what, LineContext at)
    {
        string? text = null;
        if (value.ValueKind == JsonValueKind.String)
        {
            try
            {
                text = value.GetString();
            }
            catch (InvalidOperationException)
            {
                throw at.Fail($"the text of \"{kind}\" " + LoneSurrogate);
            }
        }
        // Text is still null here when the value was no string. Whether a named control or device
        // setting exists is checked later, in ReplayRunner.Start.
        if (string.IsNullOrEmpty(text)) throw at.Fail($"\"{kind}\" takes {what} as a text, not {Quote(value)}.");
        return text;
    }

    private static Vector2 ReadDirection(JsonElement value, LineContext at)
    {
        // The length must be tested second, as GetArrayLength throws on anything but an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
            throw at.Fail($"\"joystick\" takes two numbers [x, y], each from -1 to 1, not {Quote(value)}.");
        var h = Axis(value[0], at);
        var v = Axis(value[1], at);
        return new Vector2(h, v);

        static float Axis(JsonElement e, LineContext at)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var a) || !(a >= -1f && a <= 1f))
                throw at.Fail($"a joystick axis is a number from -1 to 1, not {Quote(e)}.");
            return a;
        }
    }

    private static ReplayEvent ReadPointer(float time, JsonElement body, JsonElement? x, JsonElement? y, LineContext at)
    {
        // A value that is no string must not reach TextEquals, whose catch would report it as a
        // lone surrogate. The match is exact, so "Down" is refused.
        var kind = body.ValueKind != JsonValueKind.String ? (ReplayEventKind?)null
            : TextEquals(body, "down", at) ? ReplayEventKind.PointerDown
            : TextEquals(body, "up", at) ? ReplayEventKind.PointerUp
            : null;
        if (kind is null) throw at.Fail($"\"pointer\" is \"down\" or \"up\", not {Quote(body)}.");
        if (x is null || y is null) throw at.Fail("a pointer event needs \"x\" and \"y\" in screen pixels.");
        return new ReplayEvent(at.Line, time, kind.Value, null, new Vector2(Pixel(x.Value, "x", at), Pixel(y.Value, "y", at)));

        static float Pixel(JsonElement e, string name, LineContext at)
        {
            // Negative and off-screen points pass; only infinity, which 1e39 becomes, is refused.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var p) || !float.IsFinite(p))
                throw at.Fail($"\"{name}\" is a number of screen pixels, not {Quote(e)}.");
            return p;
        }
    }

    /// <summary>A value as written in the file (escapes kept as they are), cut short when long.</summary>
    /// <summary>Compares a text value, which the JSON reader has to unescape first: a lone surrogate is a bad line.</summary>
    private static bool TextEquals(JsonElement value, string text, LineContext at)
    {
        try
        {
            return value.ValueEquals(text);
        }
        catch (InvalidOperationException)
        {
            throw at.Fail("the text of \"pointer\" " + LoneSurrogate);
        }
    }

    private static string Quote(JsonElement value) => Shorten(value.GetRawText());

    private static string Shorten(string text)
    {
        // 40 characters pass unchanged. A text of 50 becomes 40 plus the dots, or 39 plus the dots
        // when the 40th is the first half of a surrogate pair.
        if (text.Length <= QuotedLength) return text;
        // Never cut a character in two: the message itself must be whole text.
        var cut = char.IsHighSurrogate(text[QuotedLength - 1]) ? QuotedLength - 1 : QuotedLength;
        return string.Concat(text.AsSpan(0, cut), "...");
    }
}
