/*
 * Turns one command-line text into a checked FaultRule. Parse cuts off the route, reads the kind
 * with its optional value, then applies the remaining settings to copies of the immutable record.
 * FaultRule.Problem judges the finished rule, and rejected text ends in a FormatException that
 * quotes it.
 */
using System.Globalization;

namespace Driftwell.PublisherService.Faults;

/// <summary>
/// Reads a fault from its command-line form "ROUTE:KIND[=VALUE][,NAME=VALUE...]", for example
/// "/content/:status=503,every=2", "/content/:reset=4096", "/content/:stall", "/content/:trickle=512,ms=50",
/// "/remote-config:latency=300,share=0.25,seed=7".
/// </summary>
public static class FaultRuleParser
{
    public static FaultRule Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The last colon separates, so a route may contain colons itself: "/a:b:stall" has the
        // route "/a:b". An index of 0 would mean an empty route.
        var colon = text.LastIndexOf(':');
        if (colon <= 0) throw Bad(text, "expected ROUTE:KIND");
        var route = text[..colon];
        var parts = text[(colon + 1)..].Split(',', StringSplitOptions.TrimEntries);
        var (kindName, kindValue) = Split(parts[0]);
        // TryParse also accepts numbers, even ones no member has, so "9" is stopped only by
        // IsDefined.
        if (!Enum.TryParse<FaultKind>(kindName, ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
            throw Bad(text, $"unknown fault kind '{kindName}' (latency, status, reset, stall, trickle)");
        var rule = new FaultRule { Route = route, Kind = kind };
        // The value goes to the kind's main property: "trickle=512" sets Bytes, "latency=300" sets
        // Milliseconds. Without a value the record's defaults stay.
        if (kindValue is not null)
        {
            rule = kind switch
            {
                FaultKind.Latency => rule with { Milliseconds = Int(text, kindValue) },
                FaultKind.Status => rule with { Status = Int(text, kindValue) },
                _ => rule with { Bytes = Int(text, kindValue) },
            };
        }
        // Applied from left to right, so a repeated name takes its last value. Unlike the kind,
        // names are case-sensitive.
        foreach (var part in parts.Skip(1))
        {
            var (name, value) = Split(part);
            if (value is null) throw Bad(text, $"'{name}' needs a value");
            rule = name switch
            {
                "every" => rule with { Every = Int(text, value) },
                "share" => rule with { Share = Double(text, value) },
                "seed" => rule with { Seed = Int(text, value) },
                "ms" => rule with { Milliseconds = Int(text, value) },
                "bytes" => rule with { Bytes = Int(text, value) },
                "status" => rule with { Status = Int(text, value) },
                _ => throw Bad(text, $"unknown setting '{name}' (every, share, seed, ms, bytes, status)"),
            };
        }
        // Checked only after the last setting, since validity depends on the combination:
        // "trickle" alone has 0 bytes and fails, "trickle,bytes=512" passes.
        if (rule.Problem() is { } problem) throw Bad(text, problem);
        return rule;
    }

    private static (string Name, string? Value) Split(string part)
    {
        // A part without "=" has a null value; "every=" has an empty one, which then fails as a
        // number.
        var equals = part.IndexOf('=');
        return equals < 0 ? (part, null) : (part[..equals], part[(equals + 1)..]);
    }

    private static int Int(string text, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw Bad(text, $"'{value}' is not a whole number");

    private static double Double(string text, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : throw Bad(text, $"'{value}' is not a number");

    private static FormatException Bad(string text, string why) => new($"Fault '{text}': {why}.");
}
