using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>"com.driftwell.engine.GamePlayer": the engine's player class, whose static "currentActivity" is the game's activity.</summary>
[JavaClass(JavaName)]
public static class GamePlayer
{
    public const string JavaName = "com.driftwell.engine.GamePlayer";

    [JavaField("currentActivity")]
    public static DeviceActivity CurrentActivity => DeviceActivity.For(DesktopDevice.Current);
}
