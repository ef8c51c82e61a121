namespace Driftwell.Device.Mediation;

/// <summary>The full-screen ad on screen: which, since when, and how far its close control and reward have come.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(AdInfo ad, double shownAt, double closeAt, double rewardAt)
    {
        Ad = ad;
        ShownAt = shownAt;
        CloseAt = closeAt;
        RewardAt = rewardAt;
    }

    public AdInfo Ad { get; }

    public bool IsRewarded => Ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    /// <summary>Real time the ad went up.</summary>
    public double ShownAt { get; }

    /// <summary>Real time its close control appears (at once for a rewarded video).</summary>
    public double CloseAt { get; }

    /// <summary>Real time a rewarded video has run to its end; infinity for an interstitial.</summary>
    public double RewardAt { get; }

    public bool CloseShown { get; internal set; }

    /// <summary>The rewarded video ran to its end.</summary>
    public bool Completed { get; internal set; }

    /// <summary>Whole seconds left of a rewarded video's countdown, as the screen shows them.</summary>
    public int SecondsLeft { get; internal set; }

    /// <summary>The reward of a completed video is sent after the closed callback instead of before it.</summary>
    internal bool RewardAfterClose { get; set; }
}
