namespace Velmora.CrossPromo;

/// <summary>The kinds of cross-promotion ad; the values are part of the stored configuration.</summary>
public enum AdUnit
{
    EmbeddedSquare = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}
