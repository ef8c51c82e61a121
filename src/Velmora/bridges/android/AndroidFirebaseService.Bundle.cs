using Driftwell.Device.Java;

namespace Velmora.Firebase.Android;

public sealed partial class AndroidFirebaseService
{
    public const string BundleJavaClass = "android.os.Bundle";

    /// <summary>
    /// A Java bundle of <paramref name="dict"/>'s entries, in its enumeration order, each put by the type
    /// of its value (bool, 32- and 64-bit integers, 32- and 64-bit floats, strings). Any other value,
    /// a null, and an entry with a null key are left out: the bundle has no method for them.
    /// </summary>
    internal static JavaObject CreateAndroidBundleFromDictionary(IReadOnlyDictionary<string, object> dict)
    {
        var bundle = new JavaObject(BundleJavaClass);
        if (dict is null) return bundle;
        foreach (var (key, value) in dict)
        {
            if (key is null) continue;
            switch (value)
            {
                case bool flag:
                    bundle.Call("putBoolean", key, flag);
                    break;
                case int number:
                    bundle.Call("putInt", key, number);
                    break;
                case long number:
                    bundle.Call("putLong", key, number);
                    break;
                case float number:
                    bundle.Call("putFloat", key, number);
                    break;
                case double number:
                    bundle.Call("putDouble", key, number);
                    break;
                case string text:
                    bundle.Call("putString", key, text);
                    break;
            }
        }
        return bundle;
    }
}
