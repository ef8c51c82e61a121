namespace Driftwell.Device.Mediation;

/// <summary>Where the plug-in puts a banner; the device draws every banner at the bottom centre.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
