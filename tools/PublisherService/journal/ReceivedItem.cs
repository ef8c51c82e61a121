namespace Driftwell.PublisherService.Journal;

/// <summary>A body the service received, as stored.</summary>
public sealed record ReceivedItem(long Id, DateTimeOffset At, string Path, string? ContentType, byte[] Body);
