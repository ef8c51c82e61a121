using Driftwell.Device.Java;

namespace Velmora.CrossPromo;

/// <summary>
/// Refuses ads for apps already installed on the device: the current activity's package manager is asked
/// for a launch intent of the promoted package. A query that fails counts as "not installed".
/// </summary>
public sealed class LocalAdFilter : IAdFilter
{
    public const string GamePlayerClass = "com.driftwell.engine.GamePlayer";

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args)
    {
        if (string.IsNullOrEmpty(args.bundleId)) return true;
        try
        {
            using var player = new JavaClass(GamePlayerClass);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            if (activity is null) return true;
            using var packageManager = activity.Call<JavaObject>("getPackageManager");
            if (packageManager is null) return true;
            using var intent = packageManager.Call<JavaObject>("getLaunchIntentForPackage", args.bundleId);
            return intent is null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return true;
        }
    }
}
