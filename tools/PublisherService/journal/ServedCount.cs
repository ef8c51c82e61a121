namespace Driftwell.PublisherService.Journal;

/// <summary>How often one path was answered with one status, and how many body bytes went out.</summary>
public sealed record ServedCount(string Path, int Status, long Requests, long Bytes);
