namespace Velmora.Host;

/// <summary>
/// The application's folders and build kind, copied from the host once on the main thread so that worker
/// threads can read them without touching the engine.
/// </summary>
public static class Application
{
    public const bool ApplicationIsPlaying = true;

    private static volatile Snapshot? _values;

    public static string DataPath => Values.Paths.DataPath;

    public static string PersistentDataPath => Values.Paths.PersistentDataPath;

    public static string TemporaryCachePath => Values.Paths.TemporaryCachePath;

    public static string StreamingAssetsPath => Values.Paths.StreamingAssetsPath;

    public static bool IsBatchMode => Values.IsBatchMode;

    /// <summary>
    /// Development builds show every log line; release builds warnings and errors. Taken from the host,
    /// so the desktop build can run either way.
    /// </summary>
    public static bool IsDevelopmentBuild => Values.IsDevelopmentBuild;

    /// <summary>Copies the host's values. Called at start-up on the main thread; a read before that caches the current host's values.</summary>
    public static void CacheRuntimeValues()
    {
        var host = HostEnvironment.Current;
        _values = new Snapshot(host.Paths, host.IsBatchMode, host.IsDevelopmentBuild);
    }

    private static Snapshot Values
    {
        get
        {
            var values = _values;
            if (values is not null) return values;
            CacheRuntimeValues();
            return _values!;
        }
    }

    private sealed record Snapshot(HostPaths Paths, bool IsBatchMode, bool IsDevelopmentBuild);
}
