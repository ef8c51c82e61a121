using Driftwell.Device.Java;
using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>The device helper class's system properties.</summary>
public static class AndroidUtils
{
    public const string UtilsJavaClass = "com.brevik.devicenative.Utils";

    /// <summary>The Android system property <paramref name="name"/>; "" when it is unset or the helper cannot be reached.</summary>
    public static string GetProp(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            using var utils = new JavaClass(UtilsJavaClass);
            using var helper = utils.GetStatic<JavaObject>("instance");
            return helper?.Call<string>("GetAndroidSystemProperty", name) ?? "";
        }
        catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Warning($"TAMSU :: AndroidUtils.GetProp({name}) could not ask {UtilsJavaClass}: {e.Message}");
            return "";
        }
    }
}
