using System.Globalization;
using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>
/// Paid impressions of every format go to the ad analytics. A revenue that cannot be one (negative,
/// not a number, or above the bound the parameter <see cref="RevenueBoundKey"/> sets, default
/// <see cref="DefaultRevenueBound"/> US dollars) is logged and reported nowhere: none of the legs gets
/// it and the lifetime revenue does not grow by it.
/// </summary>
public sealed partial class AppLovinProvider
{
    public const string RevenueBoundKey = "TAMSU_MAX_IMPRESSION_REVENUE";
    public const double DefaultRevenueBound = 100;

    private void OnAdRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        var bound = RevenueBound();
        if (!double.IsFinite(adInfo.Revenue) || adInfo.Revenue < 0 || adInfo.Revenue > bound)
        {
            Log.Warning($"AppLovinProvider :: revenue {adInfo.Revenue.ToString("R", CultureInfo.InvariantCulture)} USD of ad unit '{adUnitId}' " +
                $"({adInfo.NetworkName}) is not a revenue from 0 to {bound.ToString("R", CultureInfo.InvariantCulture)} USD; it is not reported");
            return;
        }
        ImpressionRevenue.OnAdRevenuePaid(adUnitId, adInfo, impressionTracker);
    }

    private static double RevenueBound()
    {
        var text = TAMSU.GetParameter(RevenueBoundKey);
        if (text.Length == 0) return DefaultRevenueBound;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var bound) && double.IsFinite(bound) && bound >= 0) return bound;
        Log.Warning($"AppLovinProvider :: {RevenueBoundKey} '{text}' is not a number of US dollars; the bound is {DefaultRevenueBound.ToString(CultureInfo.InvariantCulture)}");
        return DefaultRevenueBound;
    }
}
