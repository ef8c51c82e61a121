namespace Driftwell.Device.Mediation;

/// <summary>The ad formats of the device's mediation SDK; each ad unit is of one.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
    RewardedInterstitial,
}
