namespace Kestrova.HyperCasual;

/// <summary>The kinds of ads the facade offers; the member names are the texts analytics reports.</summary>
public enum AdType
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
}
