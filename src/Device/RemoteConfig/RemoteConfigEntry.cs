using Driftwell.Device.Java;

namespace Driftwell.Device.RemoteConfig;

/// <summary>One remote value as the library's list hands it out: the string fields "key" and "value".</summary>
[JavaClass(JavaName)]
public sealed class RemoteConfigEntry
{
    public const string JavaName = "com.kestrova.sdk.firebaseremoteconfig.RemoteConfigEntry";

    [JavaConstructor]
    public RemoteConfigEntry(string key, string value)
    {
        this.key = key;
        this.value = value;
    }

    [JavaField("key")]
    public string key;

    [JavaField("value")]
    public string value;
}
