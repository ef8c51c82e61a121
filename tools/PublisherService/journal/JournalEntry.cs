namespace Driftwell.PublisherService.Journal;

/// <summary>One line of the journal: a request served, or a body received (when <see cref="Body"/> is set).</summary>
public sealed record JournalEntry(DateTimeOffset At, string Method, string Path, int Status, long Bytes, string? Fault, byte[]? Body = null, string? ContentType = null);
