namespace Driftwell.PublisherService.Faults;

/// <summary>What an injected fault does to a request it hits.</summary>
public enum FaultKind
{
    /// <summary>Waits <see cref="FaultRule.Milliseconds"/> before answering normally.</summary>
    Latency,

    /// <summary>Answers <see cref="FaultRule.Status"/> with an empty body instead.</summary>
    Status,

    /// <summary>Sends the first <see cref="FaultRule.Bytes"/> bytes of the body, then resets the connection.</summary>
    Reset,

    /// <summary>Sends the first <see cref="FaultRule.Bytes"/> bytes of the body, then sends nothing until the client leaves.</summary>
    Stall,

    /// <summary>Sends the body in pieces of <see cref="FaultRule.Bytes"/> bytes, <see cref="FaultRule.Milliseconds"/> apart.</summary>
    Trickle,
}
