/*
 * Plays one placement's videos through a single object that outlives each clip. Show stores the
 * texture, host and callback, then ShowInternal starts the player on the main thread and reports
 * the impression. A clip's end or a click can lead to Next, which loads the following creation's
 * data into this same object and runs ShowInternal again. Hide ends the ad for good: it releases
 * the player and references, and later calls that check CanBeUsed throw.
 */
using Driftwell.Engine;
using Velmora.Utility;

namespace Velmora.CrossPromo;

/// <summary>
/// A cross-promotion video the game shows wherever it likes: the ad plays its downloaded video into the
/// game's render texture with a video player on the game's object, and moves on to the next creation
/// at the end of the clip or on a click, as configured.
/// </summary>
public sealed class EmbeddedSquare : IAd
{
    private readonly CrossPromoService _service;
    private volatile bool isDestroyed;
    private VideoPlayer? videoPlayer;
    private GameObject? host;
    private RenderTexture? renderTexture;
    private Action<EmbeddedSquare>? hideElementDisplayingAd;
    private Task? currentClickTask;
    /// <summary>
    /// True while OnClipEnded is attached to the player; it stops repeated ShowInternal runs from
    /// attaching the handler twice.
    /// </summary>
    private bool _subscribed;

    public EmbeddedSquare(string assetUrl, bool isVideo, DisplayedAdInfo info, CrossPromoService service)
    {
        this.assetUrl = assetUrl ?? "";
        this.isVideo = isVideo;
        currentlyDisplayedAdInfo = info;
        _service = service ?? throw new ArgumentNullException(nameof(service));
    }

    public event Action? Shown;

    public event Action? Hidden;

    // Part of every ad's contract; an embedded square that cannot play shows its poster frame instead of failing.
#pragma warning disable CS0067
    public event Action? ShowFailed;
#pragma warning restore CS0067

    public event Action? Clicked;

    public string assetUrl { get; private set; }

    public bool isVideo { get; private set; }

    public DisplayedAdInfo currentlyDisplayedAdInfo { get; private set; }

    public bool AutoExecuteImpression { get; set; } = true;

    public bool AutoDisplayNextCreation { get; set; } = true;

    public bool LoopCreationInManualMode { get; set; } = true;

    public bool IsDestroyed => isDestroyed;

    /// <summary>The player on the host object while the ad plays.</summary>
    public VideoPlayer? Player => videoPlayer;

    public void Show() => throw new NotSupportedException(
        $"An embedded square plays into a texture: cast the ad to {nameof(EmbeddedSquare)} and call Show(targetTexture, host, hideElementDisplayingAdHandler).");

    public void Show(RenderTexture targetTexture, GameObject host, Action<EmbeddedSquare> hideElementDisplayingAdHandler)
    {
        CanBeUsed();
        if (hideElementDisplayingAdHandler is null) throw new ArgumentNullException(nameof(hideElementDisplayingAdHandler));
        if (host is null) throw new ArgumentNullException(nameof(host));
        if (targetTexture is null) throw new ArgumentNullException(nameof(targetTexture));
        renderTexture = targetTexture;
        this.host = host;
        hideElementDisplayingAd = hideElementDisplayingAdHandler;
        ThreadUtility.ExecuteOnMainThread(ShowInternal);
    }

    private void ShowInternal()
    {
        // Checked again because the ad may have been hidden between Show and this run on the main
        // thread.
        if (isDestroyed || host is null || renderTexture is null) return;
        // A player from an earlier creation is reused; otherwise the host's own player is taken,
        // or one is added.
        videoPlayer ??= host.GetComponent<VideoPlayer>() ?? host.AddComponent<VideoPlayer>();
        videoPlayer.TargetTexture = renderTexture;
        videoPlayer.AudioOutput = false;
        if (!_subscribed)
        {
            videoPlayer.LoopPointReached += OnClipEnded;
            _subscribed = true;
        }
        // Loops only in manual mode with looping on. With AutoDisplayNextCreation true the clip
        // must end so that OnClipEnded can call Next; with both settings false the end hides the
        // ad.
        videoPlayer.IsLooping = !AutoDisplayNextCreation && LoopCreationInManualMode;
        videoPlayer.Url = assetUrl;
        videoPlayer.Play();
        Shown?.Invoke();
        Log.Info("[CP] Show embedded square with promoted app id " + currentlyDisplayedAdInfo.promotedAppId + ".");
        _service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
    }

    public void Impress()
    {
        CanBeUsed();
        if (!AutoExecuteImpression) _service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
    }

    private void OnClipEnded(VideoPlayer player)
    {
        if (AutoDisplayNextCreation)
        {
            // Detached first; if Next finds another creation, ShowInternal attaches the handler
            // again.
            Unsubscribe();
            Next();
        }
        else if (!LoopCreationInManualMode)
        {
            Unsubscribe();
            Hide();
        }
    }

    /// <summary>The next creation of this placement on the same player, or hidden when there is none.</summary>
    public void Next()
    {
        CanBeUsed();
        // The impression reported by ShowInternal has already advanced the placement's queue. The
        // ad returned here only carries data: its values are copied so that listeners and the host
        // stay tied to this object.
        if (_service.GetAd(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo.placementIdentifier) is EmbeddedSquare next)
        {
            assetUrl = next.assetUrl;
            isVideo = next.isVideo;
            currentlyDisplayedAdInfo = next.currentlyDisplayedAdInfo;
            ShowInternal();
        }
        else
        {
            Hide();
        }
    }

    public void Click()
    {
        try
        {
            CanBeUsed();
            // One click at a time: while the earlier click is still being carried out, another is
            // dropped without raising Clicked.
            if (currentClickTask is not null) return;
            var click = _service.ExecuteClickAsync(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
            // Stored before ClearWhenDone starts, because a click that is already complete clears
            // the field at once; the other order would leave it set and block later clicks.
            currentClickTask = click;
            _ = ClearWhenDone(click);
            Clicked?.Invoke();
            // The click task already holds the current ad's info, so moving to the next creation
            // below does not change what was clicked. A missing configuration counts as
            // ShowNextVideo.
            var behaviour = Core.Config.GetConfigNode<CrossPromoConfigNode>()?.embeddedSquareConfiguration?.behaviourOnClick
                ?? EmbeddedSquareBehaviourOnClick.ShowNextVideo;
            switch (behaviour)
            {
                case EmbeddedSquareBehaviourOnClick.DoNothing: break;
                case EmbeddedSquareBehaviourOnClick.Hide: Hide(); break;
                case EmbeddedSquareBehaviourOnClick.ShowNextVideo: Next(); break;
                default: throw new ArgumentOutOfRangeException(nameof(behaviour), behaviour, "Unknown behaviour on click.");
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
    }

    public void Hide()
    {
        CanBeUsed();
        // Set before any callback runs, so a handler that calls Hide or Destroy again gets the
        // exception instead of repeating the teardown.
        isDestroyed = true;
        // Must come before videoPlayer is cleared, since Unsubscribe does nothing without a
        // player.
        Unsubscribe();
        if (videoPlayer is { } player)
        {
            player.Stop();
            if (!player.IsDestroyed) player.Engine.Destroy(player);
        }
        videoPlayer = null;
        // The callback runs with Player already null but before Hidden is raised, so the game can
        // remove its element first.
        hideElementDisplayingAd?.Invoke(this);
        host = null;
        renderTexture = null;
        Hidden?.Invoke();
        // Dropping the handlers keeps a finished ad from holding its listeners in memory.
        Hidden = null;
        hideElementDisplayingAd = null;
    }

    public void Destroy() => Hide();

    private async Task ClearWhenDone(Task click)
    {
        try
        {
            await click.ConfigureAwait(true);
        }
        finally
        {
            // In a finally block so that a faulted click also lets the next one through.
            currentClickTask = null;
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed || videoPlayer is null) return;
        videoPlayer.LoopPointReached -= OnClipEnded;
        _subscribed = false;
    }

    private void CanBeUsed()
    {
        if (isDestroyed) throw new InvalidOperationException(WebViewAd.DisposedMessage);
    }
}
