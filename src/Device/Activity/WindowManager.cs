using Driftwell.Device.Java;

namespace Driftwell.Device.Activity;

/// <summary>"android.view.WindowManager": the activity's windows; the desktop has one display.</summary>
[JavaClass("android.view.WindowManager")]
public sealed class WindowManager
{
    private readonly DeviceDisplay _display;

    internal WindowManager(DeviceDisplay display) => _display = display;

    [JavaMethod("getDefaultDisplay")]
    public DeviceDisplay GetDefaultDisplay() => _display;
}
