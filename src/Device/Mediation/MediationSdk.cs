using Driftwell.Device.Java;

namespace Driftwell.Device.Mediation;

/// <summary>
/// "com.mediation.sdk.MediationSdk": the desktop ad-mediation SDK. So far it answers only what the
/// attribution metadata asks of it, its version text.
/// </summary>
[JavaClass(JavaName)]
public static class MediationSdk
{
    public const string JavaName = "com.mediation.sdk.MediationSdk";
    public const string Version = "12.6.1-desktop";

    [JavaMethod("getSdkVersion")]
    public static string GetSdkVersion() => Version;
}
