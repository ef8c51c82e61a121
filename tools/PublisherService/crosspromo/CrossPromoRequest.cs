namespace Driftwell.PublisherService.CrossPromo;

/// <summary>One cross-promotion request the service received: its route, when, the advertising identifier as sent (null when none), and the body.</summary>
public sealed record CrossPromoRequest(DateTimeOffset At, string Path, string? AdvertisingIdentifier, string Body);
