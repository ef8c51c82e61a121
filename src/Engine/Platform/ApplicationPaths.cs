namespace Driftwell.Engine.Platform;

/// <summary>
/// The folders of the desktop build: packaged files (read-only, what a phone ships inside its package),
/// the application's own data, persistent data and cache.
/// </summary>
public sealed record ApplicationPaths(string DataPath, string PersistentDataPath, string CachePath, string PackagedPath)
{
    /// <summary>
    /// The user's folders for the product the app names, e.g. ~/.local/share/<paramref name="productName"/>
    /// and ~/.cache/<paramref name="productName"/>, with its package archive (<paramref name="productName"/>.apk)
    /// beside the executable.
    /// </summary>
    public static ApplicationPaths Default(string productName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productName);
        if (productName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || productName is "." or "..")
            throw new ArgumentException($"The product name '{productName}' names the data folders, so it must be a plain file name.", nameof(productName));
        var baseDir = AppContext.BaseDirectory;
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var cacheRoot = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cacheRoot))
            cacheRoot = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return new ApplicationPaths(
            DataPath: baseDir,
            PersistentDataPath: Path.Combine(data, productName),
            CachePath: Path.Combine(cacheRoot, productName),
            PackagedPath: Path.Combine(baseDir, productName + ".apk"));
    }

    /// <summary>All folders under one root, for tests and tools.</summary>
    public static ApplicationPaths UnderRoot(string root) => new(
        DataPath: Path.Combine(root, "data"),
        PersistentDataPath: Path.Combine(root, "persistent"),
        CachePath: Path.Combine(root, "cache"),
        PackagedPath: Path.Combine(root, "packaged"));
}
