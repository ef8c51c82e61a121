namespace Driftwell.Engine.Platform;

/// <summary>
/// The folders of the desktop build: packaged files (read-only, what a phone ships inside its package),
/// the application's own data, persistent data and cache.
/// </summary>
public sealed record ApplicationPaths(string DataPath, string PersistentDataPath, string CachePath, string PackagedPath)
{
    /// <summary>The user's folders, e.g. ~/.local/share/Driftwell and ~/.cache/Driftwell, with the package archive beside the executable.</summary>
    public static ApplicationPaths Default()
    {
        var baseDir = AppContext.BaseDirectory;
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var cacheRoot = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cacheRoot))
            cacheRoot = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return new ApplicationPaths(
            DataPath: baseDir,
            PersistentDataPath: Path.Combine(data, "Driftwell"),
            CachePath: Path.Combine(cacheRoot, "Driftwell"),
            PackagedPath: Path.Combine(baseDir, "Driftwell.apk"));
    }

    /// <summary>All folders under one root, for tests and tools.</summary>
    public static ApplicationPaths UnderRoot(string root) => new(
        DataPath: Path.Combine(root, "data"),
        PersistentDataPath: Path.Combine(root, "persistent"),
        CachePath: Path.Combine(root, "cache"),
        PackagedPath: Path.Combine(root, "packaged"));
}
