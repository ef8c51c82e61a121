/*
 * Holds the static events through which a game hears of start-up, ads, conversion data and resume,
 * together with the internal methods that raise them. C# lets only the declaring class invoke an
 * event, so other types of the SDK have to go through the Raise methods. Handlers run
 * synchronously on the raising thread in order of subscription, and an exception from one reaches
 * the raiser and skips the rest. The events are static, so subscriptions outlast a facade:
 * ForgetEndedRun resets the run's state but leaves them in place.
 */
namespace Kestrova.HyperCasual;

public sealed partial class TAMSU
{
    public static event Action? InitializationStartEvent;
    public static event Action? InterstitialDisplayEvent;
    public static event Action? InterstitialClickEvent;
    public static event Action? InterstitialCloseEvent;
    public static event Action? InterstitialFailEvent;
    public static event Action? VideoDisplayEvent;
    public static event Action? VideoClickEvent;
    public static event Action? VideoSuccessEvent;
    public static event Action? VideoFailEvent;
    public static event Action? VideoCancelEvent;
    public static event Action? BannerDisplayEvent;

    /// <summary>The attribution provider delivered conversion data (never raised for none).</summary>
    public static event Action<Dictionary<string, object>>? ReceivedConversionData;

    public static event Action? BackFromBackgroundEvent;
    /// <summary>
    /// Raised before OnFbInitComplete runs the provider check again, so a handler runs ahead of the
    /// consent settings that this check passes to the social SDK.
    /// </summary>
    public static event Action? FbInitComplete;

    // Raised by the facade's parts; each only when it has subscribers.
    internal static void RaiseInitializationStart() => InitializationStartEvent?.Invoke();
    internal static void RaiseInterstitialDisplay() => InterstitialDisplayEvent?.Invoke();
    internal static void RaiseInterstitialClick() => InterstitialClickEvent?.Invoke();
    internal static void RaiseInterstitialClose() => InterstitialCloseEvent?.Invoke();
    internal static void RaiseInterstitialFail() => InterstitialFailEvent?.Invoke();
    internal static void RaiseVideoDisplay() => VideoDisplayEvent?.Invoke();
    internal static void RaiseVideoClick() => VideoClickEvent?.Invoke();
    internal static void RaiseVideoSuccess() => VideoSuccessEvent?.Invoke();
    internal static void RaiseVideoFail() => VideoFailEvent?.Invoke();
    internal static void RaiseVideoCancel() => VideoCancelEvent?.Invoke();
    internal static void RaiseBannerDisplay() => BannerDisplayEvent?.Invoke();
    internal static void RaiseBackFromBackground() => BackFromBackgroundEvent?.Invoke();
    internal static void RaiseFbInitComplete() => FbInitComplete?.Invoke();

    /// <summary>
    /// The handlers receive the same dictionary instance, so a change made by one is seen by the
    /// next.
    /// </summary>
    internal static void RaiseReceivedConversionData(Dictionary<string, object>? conversionData)
    {
        if (conversionData is not null) ReceivedConversionData?.Invoke(conversionData);
    }

    /// <summary>Drops every handler of the public events (a new run in the same process starts with none).</summary>
    internal static void ClearEventsForTests()
    {
        // Assigning null drops the whole invocation list; a newly added event needs its own line
        // here, or its handlers survive the clear.
        InitializationStartEvent = null;
        InterstitialDisplayEvent = null;
        InterstitialClickEvent = null;
        InterstitialCloseEvent = null;
        InterstitialFailEvent = null;
        VideoDisplayEvent = null;
        VideoClickEvent = null;
        VideoSuccessEvent = null;
        VideoFailEvent = null;
        VideoCancelEvent = null;
        BannerDisplayEvent = null;
        ReceivedConversionData = null;
        BackFromBackgroundEvent = null;
        FbInitComplete = null;
    }
}
