/*
 * Turns one MediationEvent into a call of the C# event that matches its name. Raise picks the
 * case, takes from the event the ad, error or reward that the handlers' signature needs, and hands
 * the delegate to Each, which calls its subscribers one at a time. Nothing here switches threads,
 * so handlers run on the thread that calls Raise, before it returns.
 */
namespace Driftwell.Device.Mediation;

/// <summary>The callbacks of one ad format. Handlers run on the main thread; one that throws is logged and the others still run.</summary>
public sealed class AdCallbacks
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    /// <summary>Raises the event <paramref name="e"/> names; false when this format has no such event or the event lacks a field it needs.</summary>
    internal bool Raise(MediationEvent e, Action<Exception> failed)
    {
        var unit = e.AdUnitId;
        switch (e.Name)
        {
            case MediationEvent.Loaded when e.Ad is { } ad:
                Each(OnAdLoadedEvent, h => h(unit, ad), failed);
                return true;
            case MediationEvent.LoadFailed when e.Error is { } error:
                Each(OnAdLoadFailedEvent, h => h(unit, error), failed);
                return true;
            case MediationEvent.Displayed when e.Ad is { } ad:
                Each(OnAdDisplayedEvent, h => h(unit, ad), failed);
                return true;
            case MediationEvent.DisplayFailed when e is { Error: { } error, Ad: { } ad }:
                Each(OnAdDisplayFailedEvent, h => h(unit, error, ad), failed);
                return true;
            case MediationEvent.Clicked when e.Ad is { } ad:
                Each(OnAdClickedEvent, h => h(unit, ad), failed);
                return true;
            case MediationEvent.Hidden when e.Ad is { } ad:
                Each(OnAdHiddenEvent, h => h(unit, ad), failed);
                return true;
            case MediationEvent.RevenuePaid when e.Ad is { } ad:
                Each(OnAdRevenuePaidEvent, h => h(unit, ad), failed);
                return true;
            case MediationEvent.RewardReceived when e is { Reward: { } reward, Ad: { } ad }:
                Each(OnAdReceivedRewardEvent, h => h(unit, reward, ad), failed);
                return true;
            // A known name lands here too when its guard fails: DisplayFailed with an Error but no
            // Ad calls no handler and gives false. True does not mean that somebody listened, as
            // an event without subscribers also returns true.
            default:
                return false;
        }
    }

    internal static void Each<T>(T? handlers, Action<T> call, Action<Exception> failed) where T : Delegate
    {
        if (handlers is null) return;
        // Invoking the combined delegate would stop at the first exception, so its handlers are
        // called separately. The list is a snapshot: a handler that unsubscribes during the loop
        // does not change who is called.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // This call is outside the try, so if it throws, the remaining handlers are
                // skipped.
                failed(e);
            }
        }
    }
}
