namespace Driftwell.PublisherService.Faults;

/// <summary>
/// One injected fault: the requests whose path starts with <see cref="Route"/>, and of those every
/// <see cref="Every"/>-th one, or, when <see cref="Share"/> is above 0, a share drawn from a generator
/// seeded with <see cref="Seed"/> (so a run can be repeated exactly).
/// </summary>
public sealed record FaultRule
{
    public required string Route { get; init; }

    public required FaultKind Kind { get; init; }

    /// <summary>The status code of a <see cref="FaultKind.Status"/> fault.</summary>
    public int Status { get; init; } = 500;

    /// <summary>The delay of a latency or trickle fault.</summary>
    public int Milliseconds { get; init; } = 100;

    /// <summary>Bytes sent before a reset or a stall; the piece size of a trickle.</summary>
    public long Bytes { get; init; }

    /// <summary>Hit every k-th matching request (1: all of them); counted from the first match.</summary>
    public int Every { get; init; } = 1;

    /// <summary>When above 0, the share of matching requests hit instead of every k-th.</summary>
    public double Share { get; init; }

    public int Seed { get; init; }

    /// <summary>Null when the rule can be applied; otherwise what is wrong with it.</summary>
    public string? Problem()
    {
        if (string.IsNullOrEmpty(Route) || Route[0] != '/') return "a fault's route is a path that starts with '/'";
        if (!Enum.IsDefined(Kind)) return $"unknown fault kind {(int)Kind}";
        if (Every < 1) return "'every' is 1 or more";
        if (Share is < 0 or > 1 || double.IsNaN(Share)) return "'share' is between 0 and 1";
        if (Bytes < 0) return "'bytes' is 0 or more";
        if (Milliseconds is < 0 or > 600_000) return "'ms' is between 0 and 600000";
        if (Kind == FaultKind.Status && Status is < 100 or > 599) return "'status' is an HTTP status from 100 to 599";
        if (Kind == FaultKind.Trickle && Bytes < 1) return "a trickle sends pieces of 1 byte or more";
        return null;
    }
}
