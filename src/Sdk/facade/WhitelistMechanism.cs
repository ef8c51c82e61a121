using Driftwell.Device.Java;
using Driftwell.Engine;

namespace Kestrova.HyperCasual;

/// <summary>Whether another app is installed: the current activity's package manager has a launch intent for it.</summary>
public sealed class WhitelistMechanism : Behaviour
{
    public const string ObjectName = "WhitelistMechanism";

    public static WhitelistMechanism? instance;

    /// <summary>True when <paramref name="productName"/> can be launched; false when not, or when any step fails.</summary>
    public bool HasApp(string productName)
    {
        if (string.IsNullOrEmpty(productName)) return false;
        try
        {
            using var player = new JavaClass(TAMSU.PlayerJavaClass);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            using var packageManager = activity?.Call<JavaObject>("getPackageManager");
            using var intent = packageManager?.Call<JavaObject>("getLaunchIntentForPackage", productName);
            return intent is not null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Warning("WhitelistMechanism :: HasApp(" + productName + ") :: " + e.Message);
            return false;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
