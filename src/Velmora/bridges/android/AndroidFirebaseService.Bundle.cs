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
        // A dictionary is walked with its own enumerator, which costs no allocation per event.
        if (dict is Dictionary<string, object> concrete)
        {
            foreach (var (key, value) in concrete) Put(bundle, key, value);
        }
        else
        {
            foreach (var (key, value) in dict) Put(bundle, key, value);
        }
        return bundle;
    }

    private static void Put(JavaObject bundle, string? key, object? value)
    {
        if (key is null) return;
        // The value goes across in the box it came in; the put is chosen by its type.
        switch (value)
        {
            case bool:
                bundle.Call("putBoolean", key, value);
                break;
            case int:
                bundle.Call("putInt", key, value);
                break;
            case long:
                bundle.Call("putLong", key, value);
                break;
            case float:
                bundle.Call("putFloat", key, value);
                break;
            case double:
                bundle.Call("putDouble", key, value);
                break;
            case string:
                bundle.Call("putString", key, value);
                break;
        }
    }
}
