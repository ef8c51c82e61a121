using Driftwell.Device.Java;

namespace Velmora.Advertisements;

/// <summary>
/// The calls both privacy parts make to the Android-side advertisements library for one request:
/// the library object, the listener, then the request. The answer comes through the listener.
/// </summary>
public static class NativeAdvertisementsLibrary
{
    public const string AdvertisementsJavaClass = "com.velmora.advertisements.NativeAdvertisements";

    /// <summary>
    /// Asks the library to determine the advertising info and answer <paramref name="listener"/>. False
    /// (logged, with <paramref name="who"/> naming the asker) when the library refused or is missing:
    /// then no answer will come.
    /// </summary>
    public static bool Request(AndroidAdvertisementsNativeProxy listener, string who)
    {
        ArgumentNullException.ThrowIfNull(listener);
        try
        {
            using var library = new JavaClass(AdvertisementsJavaClass);
            using var instance = library.CallStatic<JavaObject>("getInstance");
            if (instance is null)
            {
                Log.ErrorFormat("{0} got no instance of '{1}'. Its advertising info stays as stored.", who, AdvertisementsJavaClass);
                return false;
            }
            instance.Call("setHostProxyListener", listener);
            instance.Call("determineAdvertisingInfo");
            return true;
        }
        catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException)
        {
            Log.ErrorFormat("{0} could not ask '{1}' for the advertising info: {2}", who, AdvertisementsJavaClass, e.Message);
            return false;
        }
    }
}
