namespace Driftwell.PublisherService.Catalogue;

/// <summary>One of the publisher's other games that the catalogue holds cross-promotion creatives for.</summary>
public sealed record PromotedGame(string Slug, string Title, string Tagline, Rgb First, Rgb Second)
{
    /// <summary>The three made-up games of the catalogue.</summary>
    public static readonly IReadOnlyList<PromotedGame> All =
    [
        new("reef-rescue", "Reef Rescue", "Save the coral, one fish at a time.", new(20, 150, 170), new(250, 120, 90)),
        new("tide-tangle", "Tide Tangle", "Untangle the nets before the tide turns.", new(40, 70, 160), new(120, 200, 230)),
        new("lantern-bay", "Lantern Bay", "Light the bay, guide the boats home.", new(60, 30, 90), new(250, 190, 60)),
    ];
}
