/*
 * Runs the life of the one full-screen ad the model can have up, and routes presses on the views'
 * controls. ShowFullScreen validates the host page, records the ad, holds the game's pause and
 * raises Changed; Press reports clicks or leads to CloseFullScreen, which undoes all of that.
 * Outcomes go to the listener when there is one, otherwise as a message to the interstitial
 * receiver.
 */
using Driftwell.Device.Java;
using Driftwell.Device.Pause;

namespace Driftwell.Device.WebViews;

public sealed partial class WebViewsModel
{
    private void ShowFullScreen(WebViewLayout view, string? id, string? hostPagePath, string? displayContent, JavaProxy? listener)
    {
        var page = HostPage.Load(hostPagePath, displayContent, out var problem);
        // A rewarded view takes a rewarded page; an interstitial any full-screen one.
        var fits = page is not null && (view == WebViewLayout.Rewarded ? page.Layout == WebViewLayout.Rewarded : page.Layout != WebViewLayout.Banner);
        // An ad already up outranks any page problem. Otherwise the reason from loading is kept,
        // and the layout message is built only when loading gave none, which is when page is known
        // to be non-null. A FullScreen page asked for as a rewarded ad ends up here.
        if (FullScreen is not null) problem = "another full-screen ad is up";
        else if (!fits) problem ??= $"its host page is a {page!.Layout} page";
        if (problem is not null)
        {
            _device.Log.Warning($"Cross-promotion {Name(view)} {id} cannot show: {problem}.");
            // Answers the listener passed in, not the stored one, which may belong to the ad still
            // on screen.
            if (listener is not null) Tell(listener, id, "shown", "false");
            else Send(InterstitialReceiver, "OnAdFailedToShow", id);
            return;
        }
        FullScreen = new WebViewAd(id ?? "", view, page!, Now);
        _rewardedListener = listener;
        VideoDuration = null;
        // The hold is taken under this model as owner, and CloseFullScreen must release it with
        // the same owner.
        GamePause.For(_device).Hold(this);
        _device.Log.Info($"Cross-promotion {Name(view)} {id} up: {page!.CreativePath}.");
        // Raised after the state is set, because WebViewScreen rebuilds its canvas by comparing
        // FullScreen with the ad it last drew.
        Changed?.Invoke();
        if (listener is not null) Tell(listener, id, "shown", "true");
        else Send(InterstitialReceiver, "OnAdShown", id);
    }

    /// <summary>Presses one of the views' controls; false when it is not on screen (the close control before its delay, for one).</summary>
    public bool Press(string control)
    {
        switch (control)
        {
            // When a guard fails, the press falls through to the default and returns false, so a
            // close before its delay changes nothing.
            case CloseControl when IsCloseAvailable:
                CloseFullScreen();
                return true;
            // A click is only reported; the ad stays up and the pause stays held.
            case CreativeControl when FullScreen is { } ad:
                if (_rewardedListener is { } listener) Tell(listener, ad.Id, "click", "");
                else Send(InterstitialReceiver, "OnAdClicked", ad.Id);
                return true;
            case BannerControl when Banner is { } banner && IsBannerVisible:
                Send(BannerReceiver, "OnBannerClicked", banner.Id);
                return true;
            default:
                return false;
        }
    }

    private void CloseFullScreen()
    {
        if (FullScreen is not { } ad) return;
        // Read together with the listener before the state is cleared, since the log line and the
        // final answer need both.
        var played = HasContentPlayed;
        var listener = _rewardedListener;
        FullScreen = null;
        _rewardedListener = null;
        VideoDuration = null;
        GamePause.For(_device).Release(this);
        _device.Log.Info($"Cross-promotion {Name(ad.View)} {ad.Id} closed{(listener is null ? "" : played ? " after its content played" : " before its content played")}.");
        // FullScreen is already null here, so the screen removes its canvas before the receiver or
        // listener is told the ad is hidden.
        Changed?.Invoke();
        if (listener is not null) Tell(listener, ad.Id, "hidden", played ? "true" : "false");
        else Send(InterstitialReceiver, "OnAdHidden", ad.Id);
    }

    private void Send(string receiver, string method, string? id) => _device.Messages.SendMessage(receiver, method, id ?? "");

    // The listener hears on the device's Java thread, as a phone's web view calls it.
    private void Tell(JavaProxy listener, string? id, string eventId, string data) =>
        _device.PostCallback(listener, ListenerMethod, id ?? "", eventId, data);

    private static string Name(WebViewLayout view) => view == WebViewLayout.Rewarded ? "rewarded ad" : "interstitial";
}
