namespace Velmora.Host;

/// <summary>
/// The host the framework runs on. The app sets the engine's host at start-up; until then (and in tools
/// and tests that set none) a headless host that writes its log to the console stands in.
/// </summary>
public static class HostEnvironment
{
    private static IHost? _current;

    /// <summary>The current host; read from any thread.</summary>
    public static IHost Current
    {
        get => Volatile.Read(ref _current) ?? EnsureDefault();
        set => Volatile.Write(ref _current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    private static IHost EnsureDefault()
    {
        Interlocked.CompareExchange(ref _current, new HeadlessHost(writeToConsole: true), null);
        return _current!;
    }
}
