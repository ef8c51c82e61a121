namespace Driftwell.App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many seconds of game time.</summary>
    public float? Seconds { get; init; }

    /// <summary>Leave the SDK's facade unstarted and the publisher service off.</summary>
    public bool NoSdk { get; init; }

    /// <summary>Open the tester screen as soon as the SDK makes it.</summary>
    public bool OpenTester { get; init; }

    /// <summary>Save a PNG of the last frame here before closing.</summary>
    public string? Screenshot { get; init; }

    public string? DataDir { get; init; }

    public string? CacheDir { get; init; }

    public string? PackagedDir { get; init; }

    /// <summary>Seed of the random source; drawn from the clock (and logged) when absent.</summary>
    public int? Seed { get; init; }

    /// <summary>Replay input: JSON lines of timed events.</summary>
    public string? Input { get; init; }

    /// <summary>Replay output: snapshots as one JSON document.</summary>
    public string? Dump { get; init; }

    /// <summary>Which scene to open: "game" (default) or "demo".</summary>
    public string Scene { get; init; } = "game";

    /// <summary>Device settings for this run (<c>--device KEY=VALUE</c>, <c>--locale</c>), in the order given; later ones win.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> DeviceSettings { get; init; } = [];

    /// <summary>The remote-configuration document the device fetches: a file or an http(s) URL; null for the shipped one.</summary>
    public string? RemoteConfig { get; init; }
    /// <summary>The publisher service: null for the embedded one, "off" for none, or the base URL of another.</summary>
    public string? Publisher { get; init; }

    public bool Help { get; init; }
}
