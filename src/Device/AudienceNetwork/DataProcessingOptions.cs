namespace Driftwell.Device.AudienceNetwork;

/// <summary>The audience network's data-processing options as last set: the option names, country and state codes.</summary>
public sealed record DataProcessingOptions(IReadOnlyList<string> Options, int Country, int State);
