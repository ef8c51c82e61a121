using Driftwell.Device.Links;

namespace Driftwell.Device.Mediation;

/// <summary>
/// Full-screen ads: shown over the game, which is paused as on a phone while one is up (the engine's
/// pause call and a time scale of 0; the exact earlier time scale comes back when it goes, whatever
/// ended it); closed by their close control, clicked through the device's link opener.
/// </summary>
public sealed partial class MediationModel
{
    /// <summary>What a replay event or a click in the window presses on a full-screen ad.</summary>
    public const string CloseControl = "ad.close";
    public const string ClickControl = "ad.click";

    /// <summary>The address a click on any test ad opens.</summary>
    public const string ClickThroughUrl = "https://ads.driftwell.test/click-through";

    /// <summary>The controls of the ads on screen, for replays.</summary>
    public static IReadOnlyList<string> ControlNames { get; } = [CloseControl, ClickControl, BannerControl];


    /// <summary>The full-screen ad up now, or null.</summary>
    public FullScreenAd? FullScreen { get; private set; }

    /// <summary>
    /// Shows the ad <paramref name="adUnitId"/> holds at <paramref name="placement"/>. An ad that is not
    /// ready, a show while another full-screen ad is up, or the profile's display failure answer with the
    /// display-failed callback instead; a failed show leaves the game as it was.
    /// </summary>
    public void Show(string? adUnitId, AdFormat format, string? placement)
    {
        var id = adUnitId ?? "";
        var where = placement ?? "";
        _units.TryGetValue((format, id), out var unit);
        var ad = unit is { Ready: { } ready } ? ready with { Placement = where } : null;
        string? refused = !IsInitialized ? "the SDK is not initialised"
            : ad is null ? "the unit has no ad ready"
            : FullScreen is { } up ? $"the {Describe(up.Ad.Format)} ad of unit '{up.Ad.AdUnitIdentifier}' is up"
            : null;
        if (refused is not null)
        {
            _device.Log.Warning($"Mediation SDK: show of {Describe(format)} unit '{id}' at '{where}' refused: {refused}.");
            // An ad that is up keeps its unit's state; the refused show does not take it.
            SendDisplayFailed(id, format, ad ?? new AdInfo(id, format, "", where, 0d));
            return;
        }
        unit!.Ready = null;
        if (Chance(Profile.DisplayFailureRate))
        {
            _device.Log.Info($"Mediation SDK: {Describe(format)} unit '{id}' failed to display.");
            SendDisplayFailed(id, format, ad!);
            return;
        }
        var now = Now;
        var rewarded = format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        FullScreen = new FullScreenAd(ad!, now, rewarded ? now : now + Profile.CloseDelay, rewarded ? now + Profile.RewardedLength : double.PositiveInfinity)
        {
            CloseShown = rewarded,
            SecondsLeft = rewarded ? (int)Math.Ceiling(Profile.RewardedLength) : 0,
        };
        _device.Log.Info($"Mediation SDK: {Describe(format)} ad up: unit '{id}', network {ad!.NetworkName}, placement '{where}', revenue {Money(ad.Revenue)} USD.");
        PauseGame();
        RaiseChanged();
        // A phone's order: displayed, then the impression's revenue.
        Send(new MediationEvent(MediationEvent.Displayed, id, ad));
        Send(new MediationEvent(MediationEvent.RevenuePaid, id, ad));
    }

    /// <summary>
    /// Presses a control of the full-screen ad (<see cref="CloseControl"/>, <see cref="ClickControl"/>).
    /// False while no ad is up or the control is not on screen yet (an interstitial's close control
    /// comes after its delay); nothing happens then.
    /// </summary>
    public bool Press(string control)
    {
        if (FullScreen is not { } ad) return false;
        switch (control)
        {
            case ClickControl:
                _device.Log.Info($"Mediation SDK: {Describe(ad.Ad.Format)} ad of unit '{ad.Ad.AdUnitIdentifier}' clicked.");
                Send(new MediationEvent(MediationEvent.Clicked, ad.Ad.AdUnitIdentifier, ad.Ad));
                DeviceLinks.For(_device).Open(ClickThroughUrl);
                return true;
            case CloseControl when ad.CloseShown:
                Close(ad);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Takes the full-screen ad down without its callbacks (the device's objects are going away): the
    /// game gets its pause state and time scale back.
    /// </summary>
    public void Interrupt()
    {
        if (FullScreen is null) return;
        _device.Log.Warning($"Mediation SDK: the {Describe(FullScreen.Ad.Format)} ad on screen was interrupted.");
        FullScreen = null;
        ResumeGame();
        RaiseChanged();
    }

    private void TickFullScreen(double now)
    {
        if (FullScreen is not { } ad) return;
        if (!ad.CloseShown && now >= ad.CloseAt)
        {
            ad.CloseShown = true;
            RaiseChanged();
        }
        if (!ad.IsRewarded || ad.Completed) return;
        var left = (int)Math.Ceiling(ad.RewardAt - now);
        if (left <= 0)
        {
            ad.Completed = true;
            ad.SecondsLeft = 0;
            ad.RewardAfterClose = Chance(Profile.LateRewardShare);
            if (!ad.RewardAfterClose) Send(Reward(ad));
            RaiseChanged();
        }
        else if (left != ad.SecondsLeft)
        {
            ad.SecondsLeft = left;
            RaiseChanged();
        }
    }

    private void Close(FullScreenAd ad)
    {
        FullScreen = null;
        _device.Log.Info($"Mediation SDK: {Describe(ad.Ad.Format)} ad of unit '{ad.Ad.AdUnitIdentifier}' closed{(ad.IsRewarded ? ad.Completed ? " after it ran to the end" : " before its end" : "")}.");
        ResumeGame();
        RaiseChanged();
        Send(new MediationEvent(MediationEvent.Hidden, ad.Ad.AdUnitIdentifier, ad.Ad));
        if (ad.Completed && ad.RewardAfterClose) _later.Add((Now + Profile.LateRewardDelay, Reward(ad)));
    }

    private static MediationEvent Reward(FullScreenAd ad) =>
        new(MediationEvent.RewardReceived, ad.Ad.AdUnitIdentifier, ad.Ad, Reward: AdReward.Default);

    private void SendDisplayFailed(string id, AdFormat format, AdInfo ad) =>
        Send(new MediationEvent(MediationEvent.DisplayFailed, id, ad, new AdErrorInfo(AdFailureKinds.DisplayFailedCode, AdFailureKinds.DisplayFailedMessage)) { Format = format });

    // The device's one pause, shared with the cross-promotion web views: whoever lets go last gives the
    // exact earlier time scale back.
    private void PauseGame() => Driftwell.Device.Pause.GamePause.For(_device).Hold(this);

    private void ResumeGame() => Driftwell.Device.Pause.GamePause.For(_device).Release(this);
}
