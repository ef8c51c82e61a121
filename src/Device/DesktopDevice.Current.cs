namespace Driftwell.Device;

public sealed partial class DesktopDevice
{
    private static readonly AsyncLocal<DesktopDevice?> Entered = new();
    private static DesktopDevice? installed;

    /// <summary>
    /// The device that handles made without one (<c>new JavaClass(name)</c>) belong to: the one entered on
    /// this flow of execution, else the one the app installed, else a device of its own made on first use
    /// (no engine; messages are logged and dropped). Read from any thread.
    /// </summary>
    public static DesktopDevice Current => Entered.Value ?? Volatile.Read(ref installed) ?? EnsureDefault();

    /// <summary>Makes <paramref name="device"/> the process-wide device (the app does this at start-up).</summary>
    public static void Install(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Volatile.Write(ref installed, device);
    }

    /// <summary>
    /// Makes <paramref name="device"/> current for this flow of execution (and the tasks and threads it
    /// starts) until the scope is disposed, so tests running side by side each talk to their own device.
    /// </summary>
    public static IDisposable Enter(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var scope = new Scope(Entered.Value);
        Entered.Value = device;
        return scope;
    }

    private static DesktopDevice EnsureDefault()
    {
        Interlocked.CompareExchange(ref installed, new DesktopDevice(), null);
        return installed!;
    }

    private sealed class Scope : IDisposable
    {
        private readonly DesktopDevice? _previous;
        private bool _done;

        public Scope(DesktopDevice? previous) => _previous = previous;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            Entered.Value = _previous;
        }
    }
}
