using System.Collections.Concurrent;
using Driftwell.Device.Java;
using Driftwell.Engine;

namespace Driftwell.Device;

/// <summary>
/// The desktop stand-in for the phone under the system: the Java classes it implements (the registry), the
/// record of every call that crossed (the call log), the thread its Java side calls back on, and the road
/// from its Java side to named scene objects of the engine. The app creates one at start-up and installs it;
/// tests create their own and enter it for the code they run.
/// </summary>
public sealed partial class DesktopDevice : IDisposable
{
    private readonly ConcurrentDictionary<Type, object> _shared = new();
    private int _openHandles;

    /// <param name="engine">The engine whose scene objects receive the Java side's messages; null for a device without one.</param>
    /// <param name="registry">The Java classes this device implements; by default every one that ships with the device.</param>
    /// <param name="deliverMessage">
    /// Where messages to named objects go (object name, method, argument); by default the engine's own
    /// delivery to named scene objects, none without an engine.
    /// </param>
    public DesktopDevice(GameEngine? engine = null, JavaRegistry? registry = null,
        Action<string, string, string>? deliverMessage = null)
    {
        Engine = engine;
        Log = engine?.Log ?? new EngineLog();
        Registry = registry ?? JavaRegistry.CreateDefault();
        CallLog = new JavaCallLog();
        Bridge = new JavaBridge(this);
        JavaThread = new JavaThread(this);
        Messages = new JavaMessageSender(this, deliverMessage ?? (engine is null ? null : engine.SendMessageToObject));
    }

    /// <summary>The engine this device serves, or null.</summary>
    public GameEngine? Engine { get; }

    /// <summary>The engine's log, or a log of the device's own when it has no engine.</summary>
    public EngineLog Log { get; }

    public JavaRegistry Registry { get; }

    public JavaCallLog CallLog { get; }

    /// <summary>The thread the Java side calls managed proxies back on.</summary>
    public JavaThread JavaThread { get; }

    /// <summary>Messages from the Java side to named scene objects.</summary>
    public JavaMessageSender Messages { get; }

    /// <summary>Class and object handles made on this device and not released yet.</summary>
    public int OpenHandles => Volatile.Read(ref _openHandles);

    internal JavaBridge Bridge { get; }

    /// <summary>
    /// The one instance of <typeparamref name="T"/> on this device, created on first use. Java-side state
    /// that a phone keeps in static fields (library singletons) lives here, so each device has its own.
    /// </summary>
    public T Shared<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        // Looked up first: a library's every call asks for its singleton, and that must cost no allocation.
        if (_shared.TryGetValue(typeof(T), out var existing)) return (T)existing;
        return (T)_shared.GetOrAdd(typeof(T), static (_, make) => make(), create);
    }

    /// <summary>The instance made by an earlier <see cref="Shared{T}"/>, or null.</summary>
    public T? SharedOrNull<T>() where T : class => _shared.TryGetValue(typeof(T), out var value) ? (T)value : null;

    internal void HandleOpened() => Interlocked.Increment(ref _openHandles);

    internal void HandleReleased() => Interlocked.Decrement(ref _openHandles);

    /// <summary>
    /// Stops the Java thread (work already posted runs first), then lets the device's libraries finish
    /// (their journals write what they hold). Handles made here stop working only when released.
    /// </summary>
    public void Dispose()
    {
        JavaThread.Dispose();
        foreach (var shared in _shared.Values)
            if (shared is IDisposable library) library.Dispose();
    }
}
