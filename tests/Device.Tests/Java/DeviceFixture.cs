using Driftwell.Device.Java;

namespace Driftwell.Device.Tests.Java;

/// <summary>A fresh device with the shipped classes plus the sample library, entered for the test's flow.</summary>
internal sealed class DeviceFixture : IDisposable
{
    private readonly IDisposable _scope;

    public DeviceFixture(Action<string, string, string>? deliverMessage = null)
    {
        var registry = JavaRegistry.CreateDefault();
        registry.Register(typeof(SampleLibrary));
        Device = new DesktopDevice(registry: registry, deliverMessage: deliverMessage);
        Device.Log.ToConsole = false;
        Device.Log.AddListener(e => Lines.Enqueue(e));
        _scope = DesktopDevice.Enter(Device);
    }

    public DesktopDevice Device { get; }

    /// <summary>Log lines, from any thread (the Java thread logs too).</summary>
    public System.Collections.Concurrent.ConcurrentQueue<Driftwell.Engine.LogEntry> Lines { get; } = new();

    public JavaCallLog Calls => Device.CallLog;

    public void Dispose()
    {
        _scope.Dispose();
        Device.Dispose();
    }
}
