using Driftwell.PublisherService.Faults;

namespace Driftwell.PublisherService;

/// <summary>How one publisher service instance runs: where it listens, where it keeps its data, and its faults.</summary>
public sealed record PublisherOptions
{
    /// <summary>The address the service listens on when none is given.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The environment variable that may hold the admin token.</summary>
    public const string AdminTokenVariable = "PUBLISHER_ADMIN_TOKEN";

    /// <summary>Addresses to listen on; port 0 takes a free port.</summary>
    public IReadOnlyList<string> Urls { get; init; } = [DefaultUrl];

    /// <summary>The folder of the service's own database ("publisher.db") and of the built catalogue.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The folder the content host serves; the catalogue is built into it when it has none.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>
    /// When set, the admin routes need it (header "X-Admin-Token") and the service may listen on
    /// addresses other than loopback. Never logged and never shown.
    /// </summary>
    public string? AdminToken { get; init; }

    /// <summary>
    /// The 16-character key shared with the SDK's subscription reporter ("HC_SUB_TRACKING_KEY" of its
    /// local document); without it the subscription route answers 503. Never logged and never shown.
    /// </summary>
    public string? SubscriptionKey { get; init; }

    /// <summary>The fault rules in force from the start.</summary>
    public IReadOnlyList<FaultRule> Faults { get; init; } = [];

    /// <summary>The clock of the journal's times.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Build the catalogue into the content root when it is missing there.</summary>
    public bool BuildCatalogue { get; init; } = true;

    public string ResolvedContentRoot => ContentRoot ?? Path.Combine(DataFolder, "content");
}
