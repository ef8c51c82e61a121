/*
 * Turns the callbacks of the provider and of the cross-promotion ad into the mechanism's own
 * events. Cross-promotion endings go through a routine that waits for the end of the frame, so the
 * ad is not destroyed inside its own callback. A banner hidden for a cross-promotion ad is
 * remembered in showBannerAgain and put back once, on close.
 */
using Driftwell.Engine;

namespace Kestrova.HyperCasual;

/// <summary>What happens after a show: the banner put back, the events raised, a used cross-promotion ad let go.</summary>
public sealed partial class InterstitialMechanism
{
    private void OnInterstitialClose()
    {
        ShowBannerIfHidden();
        InterstitialCloseEvent?.Invoke();
    }

    private void OnCpShown()
    {
        if (BannerMechanism.BannerOnScreen)
        {
            TAMSU.HideBanner();
            showBannerAgain = true;
        }
        RaiseDisplay(lastPlacement);
    }

    private void OnCpHidden() => StartRoutine(CpClosed());

    private void OnCpShowFailed() => StartRoutine(CpShowFailed());

    private IEnumerator<object?> CpClosed()
    {
        yield return WaitForEndOfFrame.Instance;
        // Let go before the event, so a handler that asks for the next interstitial finds the
        // field empty and loads a fresh ad.
        DestroyCpInterstitial();
        ShowBannerIfHidden();
        InterstitialCloseEvent?.Invoke();
    }

    private IEnumerator<object?> CpShowFailed()
    {
        yield return WaitForEndOfFrame.Instance;
        DestroyCpInterstitial();
        InterstitialFailEvent?.Invoke();
    }

    // Never inside the show call: the caller hears of the failure after its frame.
    private IEnumerator<object?> WaitBeforeFail()
    {
        yield return WaitForEndOfFrame.Instance;
        InterstitialFailEvent?.Invoke();
    }

    private void ShowBannerIfHidden()
    {
        if (!showBannerAgain) return;
        showBannerAgain = false;
        TAMSU.ShowBanner();
    }

    private void RaiseDisplay(string placement)
    {
        // Stamped before the event, so a handler already sees the cooldown running.
        lastDisplayTime = Engine.Time.RealtimeSinceStartup;
        InterstitialDisplayEvent?.Invoke(placement);
    }

    private void RaiseClick() => InterstitialClickEvent?.Invoke();

    private void RaiseFail() => InterstitialFailEvent?.Invoke();
}
