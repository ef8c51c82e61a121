using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>"android.content.Intent": the launch intent of an installed package.</summary>
[JavaClass("android.content.Intent")]
public sealed class LaunchIntent(string packageName)
{
    [JavaMethod("getPackage")]
    public string GetPackage() => packageName;
}
