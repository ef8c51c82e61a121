/*
 * Asks the mediation SDK's Java class for its version by a static call; SendAdditionalData sends
 * the answer as its "med" entry.
 */
using Driftwell.Device.Java;
using Velmora;

namespace Kestrova.HyperCasual;

/// <summary>The ad-mediation SDK's own version text, which the attribution metadata carries.</summary>
internal static class MediationSdkVersion
{
    public const string MediationJavaClass = "com.mediation.sdk.MediationSdk";

    public static string Read()
    {
        // The listed failures give "", so the rest of the metadata is still sent.
        try
        {
            using var sdk = new JavaClass(MediationJavaClass);
            return sdk.CallStatic<string>("getSdkVersion") ?? "";
        }
        catch (Exception e) when (e is JavaException or ObjectDisposedException or InvalidOperationException)
        {
            Log.Warning($"TAMSU :: the mediation SDK's version could not be read: {e.Message}");
            return "";
        }
    }
}
