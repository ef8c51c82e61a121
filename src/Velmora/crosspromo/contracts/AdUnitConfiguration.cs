namespace Velmora.CrossPromo;

/// <summary>How one ad unit is served: the placement used when a caller names none, and how far ahead creatives are fetched.</summary>
[Serializable]
public abstract class AdUnitConfiguration
{
    public string defaultPlacementIdentifier = "default";
    public int adsDownloadedInAdvance = 1;
}
