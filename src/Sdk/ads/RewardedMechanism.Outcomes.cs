/*
 * Gives each cross-promotion show its outcome at the end of the frame, then swaps the used ad for
 * a new one. The ad travels into the routine as an argument, because the field may hold another by
 * the time it resumes.
 */
using Driftwell.Engine;
using Velmora.CrossPromo;

namespace Kestrova.HyperCasual;

/// <summary>The one outcome of each request, and the raise operations a subclass may take over.</summary>
public partial class RewardedMechanism
{
    private void OnCpShown() => OnVideoDisplayEvent(lastPlacement);

    private void OnCpHidden()
    {
        // The reward is read now: the routine below may find the next ad in the field.
        if (cpRewarded is { } ad) StartRoutine(CpClosed(ad, ad.GrantReward));
    }

    private void OnCpShowFailed()
    {
        if (cpRewarded is { } ad) StartRoutine(CpShowFailed(ad));
    }

    private IEnumerator<object?> CpClosed(Rewarded ad, bool grantReward)
    {
        yield return WaitForEndOfFrame.Instance;
        if (grantReward) OnVideoSuccessEvent();
        else OnVideoCanceledEvent();
        ReplaceUsed(ad);
    }

    private IEnumerator<object?> CpShowFailed(Rewarded ad)
    {
        yield return WaitForEndOfFrame.Instance;
        OnVideoFailEvent(lastPlacement);
        ReplaceUsed(ad);
    }

    /// <summary>
    /// An outcome handler runs before this and may already have led to a new ad in the field; the
    /// reference check keeps that one from being destroyed.
    /// </summary>
    private void ReplaceUsed(Rewarded ad)
    {
        if (!ReferenceEquals(cpRewarded, ad)) return;
        DestroyCpRewarded();
        LoadCpRewarded();
    }

    private IEnumerator<object?> WaitBeforeFail()
    {
        yield return WaitForEndOfFrame.Instance;
        // The placement is read after the wait, so a second request in the same frame changes what
        // this failure reports.
        OnVideoFailEvent(lastPlacement);
    }

    /// <summary>
    /// An override that does not call the base method keeps the public event from being raised.
    /// </summary>
    protected virtual void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();

    protected virtual void OnVideoDisplayEvent(string placement) => VideoDisplayEvent?.Invoke(placement);

    protected virtual void OnVideoSuccessEvent() => VideoSuccessEvent?.Invoke();

    protected virtual void OnVideoFailEvent(string placement) => VideoFailEvent?.Invoke(placement);

    protected virtual void OnVideoCanceledEvent() => VideoCanceledEvent?.Invoke();

    protected virtual void OnVideoClickEvent() => VideoClickEvent?.Invoke();
}
