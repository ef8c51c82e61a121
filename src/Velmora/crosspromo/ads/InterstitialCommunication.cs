/*
 * Logs each message and forwards it by ad id to the controller, folding shown and failed into one
 * OnAdExecuted call with true or false.
 */
using Driftwell.Engine;

namespace Velmora.CrossPromo;

/// <summary>The receiver "core_CrossPromo_Interstitials": the interstitial web view's messages, each naming the ad's identifier.</summary>
public sealed class InterstitialCommunication : Behaviour
{
    /// <summary>
    /// While this is null, messages are logged and then dropped, because each handler forwards
    /// through a null-conditional call.
    /// </summary>
    public InterstitialController? controller;

    public void OnAdShown(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdShown `{0}`", id);
        controller?.OnAdExecuted(id, true);
    }

    public void OnAdFailedToShow(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdFailedToShow `{0}`", id);
        controller?.OnAdExecuted(id, false);
    }

    public void OnAdClicked(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdClicked `{0}`", id);
        controller?.OnAdClicked(id);
    }

    public void OnAdHidden(string id)
    {
        Log.InfoFormat("[CP] Managed - OnAdHidden `{0}`", id);
        controller?.OnAdHidden(id);
    }
}
