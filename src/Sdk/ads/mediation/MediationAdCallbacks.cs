/*
 * Turns a parsed callback message into a typed C# event for one ad format. MediationCallbacks
 * holds an instance for each format and passes messages to Raise, which picks the event by name
 * and has Each call its subscribers one at a time; Each also serves the SDK-initialised event
 * there.
 */
namespace Kestrova.HyperCasual;

/// <summary>The callbacks of one ad format. Handlers run on the main thread; one that throws is logged and the others still run.</summary>
public sealed class MediationAdCallbacks
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, MediationErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, MediationErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, MediationReward, AdInfo>? OnAdReceivedRewardEvent;

    /// <summary>Raises the event <paramref name="m"/> names; false when this format has no such event or it lacks a field it needs.</summary>
    internal bool Raise(MediationMessage m, Action<Exception> failed)
    {
        var unit = m.AdUnitId;
        switch (m.Name)
        {
            case MediationMessage.Loaded when m.Ad is { } ad:
                Each(OnAdLoadedEvent, h => h(unit, ad), failed);
                return true;
            case MediationMessage.LoadFailed when m.Error is { } error:
                Each(OnAdLoadFailedEvent, h => h(unit, error), failed);
                return true;
            case MediationMessage.Displayed when m.Ad is { } ad:
                Each(OnAdDisplayedEvent, h => h(unit, ad), failed);
                return true;
            // Needs both the error and the ad information; either one alone falls through to
            // default.
            case MediationMessage.DisplayFailed when m is { Error: { } error, Ad: { } ad }:
                Each(OnAdDisplayFailedEvent, h => h(unit, error, ad), failed);
                return true;
            case MediationMessage.Clicked when m.Ad is { } ad:
                Each(OnAdClickedEvent, h => h(unit, ad), failed);
                return true;
            case MediationMessage.Hidden when m.Ad is { } ad:
                Each(OnAdHiddenEvent, h => h(unit, ad), failed);
                return true;
            case MediationMessage.RevenuePaid when m.Ad is { } ad:
                Each(OnAdRevenuePaidEvent, h => h(unit, ad), failed);
                return true;
            case MediationMessage.RewardReceived when m is { Reward: { } reward, Ad: { } ad }:
                Each(OnAdReceivedRewardEvent, h => h(unit, reward, ad), failed);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Invoking the delegate directly would stop at the first handler that throws, so the
    /// invocation list is walked and each call has its own try. Handlers run in subscription order.
    /// OutOfMemoryException is let through and ends the walk, as does an exception thrown by the
    /// failed callback itself.
    /// </summary>
    internal static void Each<T>(T? handlers, Action<T> call, Action<Exception> failed) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failed(e);
            }
        }
    }
}
