/*
 * Forwards the web view's messages to the banner controller, which finds the ad by the identifier;
 * while no controller is set, a message is only logged.
 */
using Driftwell.Engine;

namespace Velmora.CrossPromo;

/// <summary>The receiver "core_CrossPromo_banners": the banner web view's messages, each naming the ad's identifier.</summary>
public sealed class BannerCommunication : Behaviour
{
    public BannerController? controller;

    public void OnBannerShown(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerShown `{0}`", id);
        controller?.OnAdExecuted(id, true);
    }

    public void OnBannerFailedToShow(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerFailedToShow `{0}`", id);
        // A failed show takes the same controller path as a successful one, and only the flag
        // differs, so the controller must handle both outcomes in OnAdExecuted.
        controller?.OnAdExecuted(id, false);
    }

    public void OnBannerClicked(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerClicked `{0}`", id);
        controller?.OnAdClicked(id);
    }

    public void OnBannerOverriden(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerOverriden `{0}`", id);
        controller?.OnAdOverriden(id);
    }

    public void OnBannerUnloaded(string id)
    {
        Log.InfoFormat("[CP] Managed - OnBannerUnloaded `{0}`", id);
        controller?.OnBannerUnloaded(id);
    }
}
