using Driftwell.Device.Java;
using Driftwell.Engine;

namespace Kestrova.HyperCasual;

/// <summary>The device's country: the helper class's three-letter code turned into the two-letter one.</summary>
public sealed partial class DeviceRegionMechanism : Behaviour
{
    public const string ObjectName = "DeviceRegionMechanism";

    private string _warnedCode = "";

    /// <summary>The two-letter country code; "" (and one warning per code) when the device's answer is not in the table.</summary>
    public string GetDeviceLocalization()
    {
        string code;
        try
        {
            using var utils = new JavaClass(AndroidUtils.UtilsJavaClass);
            using var helper = utils.GetStatic<JavaObject>("instance");
            code = helper?.Call<string>("getISOCountry") ?? "";
        }
        catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException)
        {
            Engine.Log.Warning("DeviceRegionMechanism :: the device's country could not be read: " + e.Message);
            return "";
        }
        var region = ConvertISO3ToISO2(code.ToUpperInvariant());
        if (region.Length == 0 && _warnedCode != code)
        {
            _warnedCode = code;
            Engine.Log.Warning($"DeviceRegionMechanism :: the country code \"{code}\" is not one the SDK knows; the region is empty");
        }
        return region;
    }

    /// <summary>The two-letter code of a three-letter one; "" for a code outside the table.</summary>
    public static string ConvertISO3ToISO2(string iso3) => iso3 is not null && Countries.TryGetValue(iso3, out var iso2) ? iso2 : "";
}
