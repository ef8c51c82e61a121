/*
 * Passes impressions and clicks down their target chains, which Initialize sorted by descending
 * priority. Targets are awaited one at a time until one returns true; a target that returns false
 * or throws hands over to the next. If none accepts, a warning is logged and the caller sees no
 * failure.
 */
namespace Velmora.CrossPromo;

public sealed partial class CrossPromoService
{
    /// <summary>Advances the placement's queue and reports the impression through the first target that takes it; returns at once.</summary>
    public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        // The unsigned cast turns a negative unit into a huge number, so one comparison rejects
        // both ends of the range before GetAdUnitController could throw.
        if ((uint)adUnit <= (uint)AdUnit.Rewarded && !string.IsNullOrEmpty(info.placementIdentifier))
            GetAdUnitController(adUnit).AdvanceQueue(info.placementIdentifier);
        // The task can be dropped because DispatchImpression catches and logs its own exceptions.
        _ = DispatchImpression(adUnit, info);
    }

    /// <summary>Carries the click out through the first target that takes it; completes normally in every case.</summary>
    public async Task ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo info)
    {
        try
        {
            // Iterates over a copy, since a stop or restart during an await clears the list and
            // would break the enumeration.
            foreach (var target in clickTargets.ToArray())
            {
                try
                {
                    if (await target.ExecuteClick(adUnit, info).ConfigureAwait(true)) return;
                }
                catch (Exception e)
                {
                    Log.WarningFormat("[cp] Error when processing click.\n{0}", e);
                }
            }
            Log.Warning("[cp] Could not find suitable target for invoking click!");
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[cp] Unexpected error while processing click.\n {0}.", e);
        }
    }

    private async Task DispatchImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        try
        {
            foreach (var target in impressionTargets.ToArray())
            {
                try
                {
                    if (await target.ExecuteImpression(adUnit, info).ConfigureAwait(true)) return;
                }
                catch (Exception e)
                {
                    Log.WarningFormat("[cp] Error when processing impression.\n{0}", e);
                }
            }
            Log.Warning("[cp] Could not find suitable target for impression!");
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[cp] Unexpected error while processing impression.\n {0}.", e);
        }
    }
}
