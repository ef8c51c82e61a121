using Driftwell.Device;
using Velmora.Host;
using Velmora.Tests.Threading;

namespace Velmora.Tests.Privacy;

/// <summary>
/// A headless engine with the desktop device entered and a development-build host over it: what a view
/// that puts a device screen up needs. The framework's statics are reset before and after.
/// </summary>
internal sealed class DeviceScreenScope : IDisposable
{
    private readonly HostScope _scope = new();
    private readonly IDisposable _entered;

    public DeviceScreenScope()
    {
        Device = new DesktopDevice(Engine.Engine);
        _entered = DesktopDevice.Enter(Device);
        HostEnvironment.Current = new EngineHost(Engine.Engine, developmentBuild: true);
        Log.Recreate();
    }

    public HeadlessEngine Engine { get; } = new();

    public DesktopDevice Device { get; }

    public void Dispose()
    {
        _entered.Dispose();
        Device.Dispose();
        Engine.Dispose();
        _scope.Dispose();
        Log.Recreate();
    }
}
