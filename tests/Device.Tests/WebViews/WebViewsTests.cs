/*
 * Checks the desktop web views from the caller's side: a show is requested by Java name, frames
 * run until the expected number of answers has come, and the whole list of answers is compared in
 * order. Waiting by count works because the fixture keeps each message and removes none. Between
 * the answers the tests use WebViewsModel to press controls and to look at what is on the screen.
 * Interstitials are also checked for their hold on the engine's time scale.
 */
using Driftwell.Device.WebViews;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.WebViews;

/// <summary>The desktop web views: the host-page contract, what they answer, the close delay, the reward and the pause.</summary>
public sealed class WebViewsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test case, so each case has its own engine,
    /// folder and empty answer lists.
    /// </summary>
    private readonly WebViewDevice _d = new();

    public void Dispose() => _d.Dispose();

    private WebViewsModel Views => WebViewsModel.For(_d.Device);

    /// <summary>
    /// Each row breaks one rule: the first page has a valid layout but no placeholder, the second a
    /// placeholder but no layout, and the last two a placeholder with a layout that an interstitial
    /// does not accept. The first value only labels a failed assertion.
    /// </summary>
    public static TheoryData<string, string> BadPages => new()
    {
        { "no placeholder", "<html><head><meta name=\"crosspromo-layout\" content=\"fullscreen\"></head><body></body></html>" },
        { "no layout hint", "<html><body><img src=\"$asset_path_0$\"></body></html>" },
        { "a banner page", "<html><head><meta name=\"crosspromo-layout\" content=\"banner\"></head><body>$asset_path_0$</body></html>" },
        { "an unknown layout", "<html><head><meta name=\"crosspromo-layout\" content=\"popup\"></head><body>$asset_path_0$</body></html>" },
    };

    [Theory]
    [MemberData(nameof(BadPages))]
    public void AnInterstitialWhosePageBreaksTheContract_ReportsItsFailureToShow(string what, string html)
    {
        var page = _d.Write("bad.html", System.Text.Encoding.UTF8.GetBytes(html));

        // The picture exists and the content names it, so the page is the only thing that can make
        // the show fail.
        _d.Call(WebViewInterstitial.JavaName, "ShowInterstitial", "ad-1", page, WebViewDevice.Content(_d.Picture));
        _d.FramesUntil(() => _d.Interstitials.Got.Count > 0);

        Assert.True(_d.Interstitials.Got.SequenceEqual(["OnAdFailedToShow ad-1"]), what);
        Assert.Null(Views.FullScreen);
        // A show that failed must not leave the game paused.
        Assert.Equal(1f, _d.Engine.Time.TimeScale);
    }

    [Fact]
    public void ADisplayContentThatNamesNoFile_FailsTheShowToo()
    {
        // The reverse of the bad pages: the page is in order and only the file named by the
        // content is missing.
        _d.Call(WebViewBanner.JavaName, "ShowBanner", "b-1", _d.Page("banner"), "{\"$asset_path_0$\":\"/nowhere/at/all.png\"}");
        _d.FramesUntil(() => _d.Banners.Got.Count > 0);

        Assert.Equal(["OnBannerFailedToShow b-1"], _d.Banners.Got);
    }

    [Fact]
    public void AnInterstitial_PausesTheGame_OffersItsCloseAfterTheDelay_AndGivesTheExactTimeScaleBack()
    {
        // A value other than 1 tells restoring the earlier time scale from merely resetting it.
        _d.Engine.Time.TimeScale = 0.75f;
        _d.Call(WebViewInterstitial.JavaName, "ShowInterstitial", "ad-2", _d.Page("fullscreen"), WebViewDevice.Content(_d.Picture));
        _d.FramesUntil(() => _d.Interstitials.Got.Count == 1);
        Assert.Equal(["OnAdShown ad-2"], _d.Interstitials.Got);
        Assert.Equal(0f, _d.Engine.Time.TimeScale);

        Assert.True(Views.Press(WebViewsModel.CreativeControl));
        // A press before the delay is over is refused and closes nothing; the answers below hold a
        // single OnAdHidden.
        Assert.False(Views.Press(WebViewsModel.CloseControl));
        Assert.Null(Views.Screen!.FindControl(WebViewsModel.CloseControl));
        // The time scale is 0 here, so the delay has to run on unscaled time; otherwise this wait
        // would use up its 600 frames.
        _d.FramesUntil(() => Views.Screen!.FindControl(WebViewsModel.CloseControl) is not null);
        Views.Screen!.FindControl(WebViewsModel.CloseControl)!.Click();
        _d.FramesUntil(() => _d.Interstitials.Got.Count == 3);

        Assert.Equal(["OnAdShown ad-2", "OnAdClicked ad-2", "OnAdHidden ad-2"], _d.Interstitials.Got);
        Assert.Equal(0.75f, _d.Engine.Time.TimeScale);
        Assert.Null(Views.Screen!.FullScreenRoot);
    }

    /// <summary>
    /// Covers both sides of the reward: closed after about 1 s the hidden event carries "false",
    /// after 6 s it carries "true".
    /// </summary>
    [Theory]
    [InlineData(1.0, "false")]
    [InlineData(6.0, "true")]
    public void ARewardedAd_ClosedBeforeItsContentPlayed_SaysHiddenFalse(double seconds, string reward)
    {
        _d.Call(WebViewRewarded.JavaName, "ShowRewarded", "r-1", _d.Page("rewarded"), WebViewDevice.Content(_d.Picture), _d.Listener);
        var until = _d.Engine.Time.RealtimeSinceStartup + seconds;
        // Both conditions are needed. The close control may come later than the requested second,
        // and in the 6 s row it may be there well before the time is up.
        _d.FramesUntil(() => Views.IsCloseAvailable && _d.Engine.Time.RealtimeSinceStartup >= until);

        Assert.True(Views.Press(WebViewsModel.CloseControl));
        _d.FramesUntil(() => _d.Listener.Got.Count == 2);

        Assert.Equal(["r-1 shown true", $"r-1 hidden {reward}"], _d.Listener.Got);
    }

    [Fact]
    public void ASecondBanner_OverridesTheFirst_UnloadSaysUnloaded_AndTheBannerSitsAtTheBottom()
    {
        _d.Call(WebViewBanner.JavaName, "ShowBanner", "b-1", _d.Page("banner"), WebViewDevice.Content(_d.Picture));
        _d.Call(WebViewBanner.JavaName, "ShowBanner", "b-2", _d.Page("banner"), WebViewDevice.Content(_d.Picture));
        // The three answers are b-1 shown, b-1 overridden and b-2 shown.
        _d.FramesUntil(() => _d.Banners.Got.Count == 3);
        var rect = Views.Screen!.BannerRoot!.GetComponentInChildren<UiRect>()!.ScreenRect;
        // Screen Y grows downwards, so the top plus the height is the lower edge: on a screen 600
        // high, a banner 90 high would start at 510. One unit of rounding is allowed.
        Assert.Equal(_d.Engine.ScreenHeight, rect.Min.Y + rect.Size.Y, 1f);
        Assert.Equal(_d.Engine.ScreenWidth, rect.Size.X, 1f);

        Assert.True(Views.Press(WebViewsModel.BannerControl));
        // Hiding sends no answer and leaves the banner loaded: it takes no press, yet the unload
        // that follows still reports b-2.
        _d.Call(WebViewBanner.JavaName, "HideBanner");
        Assert.False(Views.Press(WebViewsModel.BannerControl));
        _d.Call(WebViewBanner.JavaName, "UnloadBanner");
        _d.FramesUntil(() => _d.Banners.Got.Count == 5);

        Assert.Equal(["OnBannerShown b-1", "OnBannerOverriden b-1", "OnBannerShown b-2", "OnBannerClicked b-2", "OnBannerUnloaded b-2"], _d.Banners.Got);
    }

    [Fact]
    public void AVideoWithoutADecoder_ShowsAPosterFrame_AndSaysSoOnce()
    {
        // Starts like an MP4 file but holds no picture data.
        var clip = _d.Write("clip.mp4", [0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p']);
        var lines = new List<string>();
        // Added before the show, so that no line written while it starts is missed.
        _d.Engine.Log.AddListener(e => lines.Add(e.Message));

        _d.Call(WebViewInterstitial.JavaName, "ShowInterstitial", "v-1", _d.Page("fullscreen"), WebViewDevice.Content(clip));
        _d.FramesUntil(() => _d.Interstitials.Got.Count == 1);
        // Extra frames give a message that is repeated per frame the chance to show up, which
        // Assert.Single would then refuse.
        for (var i = 0; i < 10; i++) _d.Engine.RunFrame();

        var player = Views.Screen!.FullScreenRoot!.GetComponentInChildren<VideoPlayer>()!;
        // The player's target texture must also be the one the Image on the same object displays,
        // or the poster would be made but not seen.
        Assert.Equal(player.TargetTexture!.Texture, player.GameObject.GetComponent<Image>()!.Texture);
        Assert.Equal(Color.FromHex("#16324F"), player.TargetTexture.Texture.GetPixel(0, 0));
        Assert.Single(lines, l => l.Contains("no video decoder is present; a poster frame is shown instead", StringComparison.Ordinal));
    }
}
