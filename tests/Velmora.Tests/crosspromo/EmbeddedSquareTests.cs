/*
 * Exercises an embedded square from fetching the ad to hiding it, with no publisher service behind
 * it. Each test gets a fresh scope and service, and the waterfall is handed straight to the unit's
 * controller with two entries, reef-rescue before tide-tangle. LocalFiles answers each download at
 * once with a local video, so an ad is ready without pumping. Show then places the ad on a new
 * host object and texture, and the tests step engine frames to let video, clicks and hiding take
 * effect.
 */
using Driftwell.Device.WebViews;
using Driftwell.Engine;
using Velmora.CrossPromo;
using Velmora.Tests.Host;

namespace Velmora.Tests.CrossPromo;

/// <summary>The embedded square: its video played by the engine's video player into the game's render texture.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class EmbeddedSquareTests : IAsyncLifetime
{
    private static readonly string Videos = Path.Combine(AppContext.BaseDirectory, "catalogue", "videos");

    private CrossPromoScope _scope = null!;
    private CrossPromoService _service = null!;

    public Task InitializeAsync()
    {
        // Nothing is expected to listen at this address, so tracking requests fail; the click test
        // depends on that. The scope comes first because the service reads the configuration it
        // sets up.
        _scope = CrossPromoScope.Without("http://127.0.0.1:9/");
        ScopedWaterfallSource.Use(new SettableConsent(), null);
        _service = new CrossPromoService(new InstalledFilter(), () => new LocalFiles());
        _service.Initialize();
        // The order of the names decides what is shown: reef-rescue first, tide-tangle as the next
        // creation.
        _service.GetAdUnitController(AdUnit.EmbeddedSquare).SetWaterfallsData(
            new[] { "reef-rescue", "tide-tangle" }.Select(game => new WaterfallEntry(game, "default", "",
                new Dictionary<string, string> { ["video"] = "http://content/" + game + ".mp4" }, "", "http://127.0.0.1:9/click/" + game, game, "http://content/" + game + ".mp4", "game", "", "")).ToList());
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The service stops while the engine and framework it uses still exist; the scope takes
        // those down afterwards.
        _service.Deinitialize();
        await _scope.DisposeAsync();
    }

    /// <summary>The catalogue's videos stand for the downloaded files.</summary>
    private sealed class LocalFiles : ICreativeDownloader
    {
        public void DownloadTemporaryResource(string url, int resourceVersion, Action<string, string> succeeded, Action<string> failed) =>
            succeeded(url, Path.Combine(Videos, Path.GetFileName(new Uri(url).AbsolutePath)));
    }

    /// <summary>
    /// Takes the next ad and shows it on a new host. The configure action runs before Show, so a
    /// setting such as AutoDisplayNextCreation is in place when the player is set up.
    /// </summary>
    private (EmbeddedSquare Ad, RenderTexture Target, GameObject Host) Show(Action<EmbeddedSquare>? configure = null)
    {
        var ad = Assert.IsType<EmbeddedSquare>(_service.GetAd(AdUnit.EmbeddedSquare));
        configure?.Invoke(ad);
        var target = new RenderTexture(64, 64, "square");
        var host = _scope.Engine.Engine.CreateObject("square host");
        ad.Show(target, host, _ => { });
        return (ad, target, host);
    }

    [Fact]
    public void TheVideoIsDecodedIntoTheRenderTexture_AndAtItsEndTheNextCreationPlaysOnTheSamePlayer()
    {
        // .ci/run installs ffmpeg for this.
        var decoder = FfmpegVideoDecoder.CreateIfPresent();
        // A missing decoder fails the test instead of skipping it.
        Assert.True(decoder is not null, "ffmpeg and ffprobe are needed on the PATH for the video tests");
        _scope.Engine.Engine.VideoDecoder = decoder;
        var (ad, target, host) = Show();
        var player = host.GetComponent<VideoPlayer>()!;
        Assert.Equal("reef-rescue", ad.currentlyDisplayedAdInfo.promotedAppId);

        // The texture's version rises once a picture has been written to it; the centre pixel's
        // alpha then shows that the picture isn't blank there.
        _scope.PumpUntil(() => target.Texture.Version > 0);
        Assert.NotEqual(0, target.Texture.GetPixel(32, 32).A);
        Assert.NotNull(player.Duration);

        // The whole first clip has to play out, hence the longer limit: 30 seconds is 15,000
        // waits, each with an engine frame.
        _scope.PumpUntil(() => ad.currentlyDisplayedAdInfo.promotedAppId == "tide-tangle", seconds: 30);
        Assert.Same(player, host.GetComponent<VideoPlayer>());
        Assert.EndsWith("tide-tangle.mp4", player.Url);
        Assert.Contains("[CP] Show embedded square with promoted app id tide-tangle.", _scope.Messages);
    }

    [Fact]
    public void InManualModeTheClipLoops_AndNoNextAdIsFetched()
    {
        var (ad, _, host) = Show(a => a.AutoDisplayNextCreation = false);

        // No frame has run yet, so looping must already be set by Show itself.
        Assert.True(host.GetComponent<VideoPlayer>()!.IsLooping);
        Assert.Equal("reef-rescue", ad.currentlyDisplayedAdInfo.promotedAppId);
    }

    [Fact]
    public void TwoQuickClicks_MakeOneClick_AndHideTakesThePlayerAway()
    {
        var (ad, _, host) = Show(a => a.AutoDisplayNextCreation = false);
        var clicks = 0;
        ad.Clicked += () => clicks++;
        _scope.Frame();

        // The first click's tracking request is still under way when the second comes.
        ad.Click();
        // Checked without pumping: Clicked is raised inside Click, not on a later frame.
        Assert.Equal(1, clicks);
        ad.Click();
        Assert.Equal(1, clicks);
        // The redirect fails (nothing listens there), so the default target opens the tracking link: once.
        _scope.PumpUntil(() => _scope.Opener.Opened.Count > 0);
        // About 100 more frames, so that a second opening of the link would have time to appear.
        _scope.PumpFor(0.2);
        Assert.Equal(["http://127.0.0.1:9/click/reef-rescue"], _scope.Opener.Opened);
        // The configured reaction to a click is the next video: the same ad shows the next creation.
        Assert.Equal("tide-tangle", ad.currentlyDisplayedAdInfo.promotedAppId);

        var hidden = 0;
        ad.Hidden += () => hidden++;
        ad.Hide();
        // The checks that follow, including the player's removal from its host, are made after one
        // frame has run.
        _scope.Frame();
        Assert.Equal(1, hidden);
        Assert.Null(host.GetComponent<VideoPlayer>());
        Assert.Throws<InvalidOperationException>(ad.Impress);
    }

    [Fact]
    public void ShowingWithoutItsTargets_IsAnArgumentError_AndThePlainShowIsNotSupported()
    {
        var ad = Assert.IsType<EmbeddedSquare>(_service.GetAd(AdUnit.EmbeddedSquare));
        var host = _scope.Engine.Engine.CreateObject("host");

        // Each call leaves out just one argument, so the expected parameter name shows which check
        // refused it.
        Assert.Throws<ArgumentNullException>("hideElementDisplayingAdHandler", () => ad.Show(new RenderTexture(4, 4), host, null!));
        Assert.Throws<ArgumentNullException>("host", () => ad.Show(new RenderTexture(4, 4), null!, _ => { }));
        Assert.Throws<ArgumentNullException>("targetTexture", () => ad.Show(null!, host, _ => { }));
        Assert.Throws<NotSupportedException>(((IAd)ad).Show);
    }
}
