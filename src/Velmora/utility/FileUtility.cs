using System.Text;
using Velmora.Host;

namespace Velmora.Utility;

/// <summary>
/// Reads and writes files addressed by a path relative to a <see cref="TargetDirectory"/>. Packaged files
/// (<see cref="TargetDirectory.StreamingAssets"/>) live inside the application package and are read
/// through the device's URL streams, never through the file system; they cannot be changed at run time.
/// </summary>
/// <remarks>
/// Expected I/O failures (a missing folder, a locked or unreadable file, a full disk) are logged and
/// reported as a false or null result; programming errors (a null path, an unknown directory) throw.
/// A packaged file is read whole only up to <see cref="MaxPackagedFileBytes"/>; a broken package, or a
/// packaged path the device refuses, is logged once and counts as missing.
/// </remarks>
public static partial class FileUtility
{
    public const string FileProtocol = "file://";
    public const string DirectorySeparatorString = "/";

    private const string PackageUrlFormat = "jar:file://{0}!/assets";

    /// <summary>The absolute path (or, for packaged files, the package URL) of a file.</summary>
    public static string GetGlobalPathToFile(string relativeFilePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(relativeFilePath);
        return targetDirectory switch
        {
            TargetDirectory.Global => relativeFilePath,
            TargetDirectory.DataPath => Path.Combine(Application.DataPath, relativeFilePath),
            TargetDirectory.PersistentDataPath => Path.Combine(Application.PersistentDataPath, relativeFilePath),
            TargetDirectory.Cache => Path.Combine(Application.TemporaryCachePath, relativeFilePath),
            TargetDirectory.StreamingAssets => CombinePath(PackageBaseUrl, relativeFilePath),
            _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory), targetDirectory,
                "Not a target directory: use Global, DataPath, PersistentDataPath, Cache or StreamingAssets."),
        };
    }

    /// <summary>
    /// "jar:file://PACKAGE!/assets": the URL of the packaged files inside the application package. A host
    /// that already gives a package URL as its streaming-assets path is taken as it is.
    /// </summary>
    internal static string PackageBaseUrl
    {
        get
        {
            var package = Application.StreamingAssetsPath;
            return package.Contains("://", StringComparison.Ordinal) ? package.TrimEnd('/') : string.Format(PackageUrlFormat, package);
        }
    }

    public static bool FileExists(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (targetDirectory == TargetDirectory.StreamingAssets)
            return PackagedFileExists(path) || PackagedFileExists(GetFilePathInBaseApk(path));
        return File.Exists(path);
    }

    /// <summary>Packaged folders are not listed by the package streams, so only file-system folders are found.</summary>
    public static bool DirectoryExists(string relativeDirectory, TargetDirectory targetDirectory)
    {
        if (targetDirectory == TargetDirectory.StreamingAssets) return false;
        return Directory.Exists(GetGlobalPathToFile(relativeDirectory, targetDirectory));
    }

    /// <summary>The file's text (UTF-8), or null when it does not exist or cannot be read.</summary>
    public static string? ReadTextFile(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            if (PackagedFileExists(path)) return ReadPackagedText(path);
            var basePath = GetFilePathInBaseApk(path);
            return PackagedFileExists(basePath) ? ReadPackagedText(basePath) : null;
        }
        if (!File.Exists(path)) return null;
        return Guard(path, () => File.ReadAllText(path, Encoding.UTF8));
    }

    /// <summary>The file's bytes, or null when it does not exist or cannot be read.</summary>
    public static byte[]? ReadBinaryFile(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            if (PackagedFileExists(path)) return ReadPackagedBytes(path);
            var basePath = GetFilePathInBaseApk(path);
            return PackagedFileExists(basePath) ? ReadPackagedBytes(basePath) : null;
        }
        if (!File.Exists(path)) return null;
        return Guard(path, () => File.ReadAllBytes(path));
    }

    /// <summary>
    /// The one filter for file-system failures: the expected ones are logged and give the fallback, the
    /// rest (programming errors) reach the caller.
    /// </summary>
    private static T? Guard<T>(string path, Func<T> work, T? fallback = default)
    {
        try
        {
            return work();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error("File operation failed on " + path + ":\n" + e.Message);
            return fallback;
        }
    }
}
