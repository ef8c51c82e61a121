/*
 * Waits for one remote-configuration load to end and then decides whether to create the tester
 * screen. StartUp calls FollowTesterGUI; the success and failure handlers both post to the main
 * thread and meet in TesterGUIFetched, which drops both subscriptions before deciding. A failed
 * load therefore ends the wait too.
 */
using Velmora.Firebase;
using Velmora.Utility;

namespace Kestrova.HyperCasual;

/// <summary>The tester screen is made once, when the first remote-configuration load turns "TESTER_GUI_ON" on.</summary>
public sealed partial class TAMSU
{
    public const string TesterGUIKey = "TESTER_GUI_ON";

    private IFirebaseRemoteConfigService? _testerWait;

    /// <summary>The tester screen's object, once made.</summary>
    public TesterGUI? Tester { get; private set; }

    private void FollowTesterGUI()
    {
        if (SdkServices.RemoteConfig() is not { } remoteConfig) return;
        _testerWait = remoteConfig;
        remoteConfig.RemoteConfigLoadingSucceeded += TesterGUIFetchedSuccessfulEvent;
        remoteConfig.RemoteConfigLoadingFailed += TesterGUIFetchedFailEvent;
    }

    private void TesterGUIFetchedSuccessfulEvent(IReadOnlyDictionary<string, string> values) => ThreadUtility.ExecuteOnMainThread(() => TesterGUIFetched(true));

    private void TesterGUIFetchedFailEvent() => ThreadUtility.ExecuteOnMainThread(() => TesterGUIFetched(false));

    private void TesterGUIFetched(bool succeeded)
    {
        // False from StopTesterWait means the wait was already over, so a second notification
        // posted before the handlers were removed does nothing.
        if (!StopTesterWait() || wasDestroyed) return;
        // The comparison is case-sensitive, and GetParameter falls back to the local document when
        // the remote value is empty.
        if (succeeded && GetParameter(TesterGUIKey) == "TRUE") Tester = CreateChild<TesterGUI>(TesterGUI.ObjectName);
    }

    private bool StopTesterWait()
    {
        if (_testerWait is not { } remoteConfig) return false;
        remoteConfig.RemoteConfigLoadingSucceeded -= TesterGUIFetchedSuccessfulEvent;
        remoteConfig.RemoteConfigLoadingFailed -= TesterGUIFetchedFailEvent;
        _testerWait = null;
        return true;
    }
}
