using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>"com.driftwell.engine.EnginePlayer": the engine's player class, whose static "currentActivity" is the app's activity.</summary>
[JavaClass(JavaName)]
public static class EnginePlayer
{
    public const string JavaName = "com.driftwell.engine.EnginePlayer";

    [JavaField("currentActivity")]
    public static DeviceActivity CurrentActivity => DeviceActivity.For(DesktopDevice.Current);
}
