/*
 * Subscribes one logging handler to each listed event of the ads provider, so the log shows which
 * events fired and in what order. Update hands the provider over the first time it sees one and
 * keeps it in _heard, which stops a second subscription.
 */
using Kestrova.HyperCasual;

namespace Driftwell.App;

/// <summary>The provider's events in the log, one line each: what the window and a replay's dump show of the ads.</summary>
internal sealed partial class AdTester
{
    /// <summary>
    /// Call it once per provider: the handlers are lambdas nobody keeps, so they cannot be removed
    /// later, and a second call would write each line twice.
    /// </summary>
    private void LogEvents(IAdsProvider p)
    {
        void Line(string what) => Engine.Log.Info("Ads provider: " + what);
        p.AdFailEvent += () => Line("AdFailEvent");
        p.EndOfAdEvent += () => Line("EndOfAdEvent");
        p.InterstitialCachedSuccessfulEvent += () => Line("InterstitialCachedSuccessfulEvent");
        p.InterstitialCachedFailEvent += () => Line("InterstitialCachedFailEvent");
        // Events that carry a placement show it in brackets, such as
        // "InterstitialDisplayEvent(tester)".
        p.InterstitialDisplayEvent += placement => Line($"InterstitialDisplayEvent({placement})");
        p.InterstitialClickedEvent += () => Line("InterstitialClickedEvent");
        p.GetInterstitialRequestEvent += () => Line("GetInterstitialRequestEvent");
        p.VideoCachedSuccessfulEvent += () => Line("VideoCachedSuccessfulEvent");
        p.VideoCachedFailEvent += () => Line("VideoCachedFailEvent");
        p.VideoDisplayEvent += placement => Line($"VideoDisplayEvent({placement})");
        p.VideoSuccessEvent += () => Line("VideoSuccessEvent");
        p.VideoFailEvent += placement => Line($"VideoFailEvent({placement})");
        p.VideoCaneceledEvent += () => Line("VideoCaneceledEvent");
        p.VideoClickEvent += () => Line("VideoClickEvent");
        p.GetVideoRequestEvent += () => Line("GetVideoRequestEvent");
        p.BannerShowEvent += () => Line("BannerShowEvent");
        p.BannerHideEvent += () => Line("BannerHideEvent");
        p.ClickOnBannerEvent += unit => Line($"ClickOnBannerEvent({unit})");
    }
}
