namespace Driftwell.Device.Mediation;

/// <summary>Where one ad unit of the device's mediation SDK is: nothing asked, a load on its way, an ad ready to show.</summary>
internal sealed class AdUnitState(string id, AdFormat format)
{
    public string Id { get; } = id;

    public AdFormat Format { get; } = format;

    public bool Loading { get; set; }

    /// <summary>Real time at which the load on its way answers.</summary>
    public double DueAt { get; set; }

    /// <summary>The ad that loaded and was not shown yet, else null.</summary>
    public AdInfo? Ready { get; set; }
}
