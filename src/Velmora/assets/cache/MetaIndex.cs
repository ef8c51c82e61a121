using System.Collections.Concurrent;

namespace Velmora.Assets;

/// <summary>
/// The metadata files of the cache folders the assets service has listed, kept in step as this process
/// writes, moves and deletes them, so that the look-up of a file that is not cached needs no call to the
/// file system. On the download path such a call waits for the folder's lock while the running downloads
/// create and rename there (tens of µs on the main thread, per look-up).
/// </summary>
/// <remarks>
/// Only a "no" is taken from it: a metadata file it knows of is still read from the disk, so one deleted
/// behind its back counts as not cached as before. A file another process writes into a listed folder is
/// seen at the next start. Names compare as the platform's file systems usually do (without case on
/// Windows and macOS); the folder a look-up lies in compares exactly, so that no "no" ever comes from a
/// folder that was not listed. Any thread.
/// </remarks>
internal static class MetaIndex
{
    private static readonly Lock Gate = new();

    // Absolute folders listed whole, each ending in a separator; replaced whole under the gate.
    private static volatile string[] _folders = [];

    private static readonly ConcurrentDictionary<string, byte> Files =
        new(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);

    /// <summary>
    /// Takes <paramref name="metaFiles"/> as every metadata file below <paramref name="folder"/>: from now on a
    /// metadata file there that is not among them (or added later) is known not to exist.
    /// </summary>
    public static void Listed(string folder, IEnumerable<string> metaFiles)
    {
        var root = AsFolder(folder);
        lock (Gate)
        {
            Forget(root);
            foreach (var file in metaFiles) Files[Path.GetFullPath(file)] = 0;
            if (!_folders.Contains(root, StringComparer.Ordinal)) _folders = [.. _folders, root];
        }
    }

    /// <summary>Stops answering for <paramref name="folder"/>: its metadata is read from the disk again.</summary>
    public static void Unlisted(string folder)
    {
        var root = AsFolder(folder);
        lock (Gate)
        {
            _folders = _folders.Where(f => !string.Equals(f, root, StringComparison.Ordinal)).ToArray();
            Forget(root);
        }
    }

    /// <summary>False only when <paramref name="metaPath"/> (absolute) lies in a listed folder and is known not to exist.</summary>
    public static bool MayExist(string metaPath)
    {
        var folders = _folders;
        if (folders.Length == 0) return true;
        var full = Path.GetFullPath(metaPath);
        if (Files.ContainsKey(full)) return true;
        foreach (var folder in folders)
            if (full.StartsWith(folder, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>A metadata file was written (or moved) to <paramref name="metaPath"/>.</summary>
    public static void Added(string metaPath) => Files[Path.GetFullPath(metaPath)] = 0;

    /// <summary>The metadata file at <paramref name="metaPath"/> was deleted or moved away, or was found missing.</summary>
    public static void Removed(string metaPath) => Files.TryRemove(Path.GetFullPath(metaPath), out _);

    private static string AsFolder(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;

    private static void Forget(string root)
    {
        foreach (var file in Files.Keys)
            if (file.StartsWith(root, StringComparison.Ordinal)) Files.TryRemove(file, out _);
    }
}
