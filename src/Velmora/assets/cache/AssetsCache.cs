using Velmora.Host;
using Velmora.Serialization.Json;
using Velmora.Utility;
using Velmora.Web;

namespace Velmora.Assets;

/// <summary>
/// The cache primitives of the assets service. Paths are relative to the persistent folder; every cached
/// data file has a metadata file named after its base path plus ".meta".
/// </summary>
public static partial class AssetsCache
{
    public const string ResourcesRelativePath = "AssetBundles";
    public const string TemporaryFilesRelativePath = "Temp";
    public const string MetaExtension = ".meta";

    /// <summary>The end of the name metadata has while it is written, before it is moved to its own.</summary>
    internal const string MetaDraftSuffix = ".meta.new";

    /// <summary>The largest metadata file read; anything bigger is not metadata.</summary>
    private const int MaxMetaBytes = 64 * 1024;

    private static readonly char Separator = Path.DirectorySeparatorChar;

    public static string FullPath(string relativePath) => FileUtility.GetGlobalPathToFile(relativePath, TargetDirectory.PersistentDataPath);

    /// <summary>The metadata and its data file both exist (the data file being the path plus the recorded extension).</summary>
    public static bool ContainsFile(string path)
    {
        var meta = LoadFileMeta(path + MetaExtension, TargetDirectory.PersistentDataPath);
        return meta is not null && File.Exists(FullPath(path + meta.fileExtension));
    }

    /// <summary>The data file of a cached path: the path plus the extension its metadata records (the path alone without metadata).</summary>
    public static string DataFileOf(string path) => path + (LoadFileMeta(path + MetaExtension, TargetDirectory.PersistentDataPath)?.fileExtension ?? "");

    /// <summary>The metadata at <paramref name="fileMetaPath"/>, or null when it is missing, too big or does not parse.</summary>
    public static AssetMetadata? LoadFileMeta(string fileMetaPath, TargetDirectory targetDirectory)
    {
        var full = FileUtility.GetGlobalPathToFile(fileMetaPath, targetDirectory);
        return MetaIndex.MayExist(full) ? ReadFileMeta(full, fileMetaPath) : null;
    }

    private static AssetMetadata? ReadFileMeta(string full, string fileMetaPath)
    {
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists || info.Length > MaxMetaBytes) return null;
            var text = File.ReadAllText(full);
            if (string.IsNullOrWhiteSpace(text)) return null;
            var meta = JsonSerialization.Deserialize<AssetMetadata>(text);
            if (meta is null) return null;
            meta.fileExtension ??= "";
            // An extension is what the content types give, never a path: anything else is not our metadata.
            return meta.fileExtension is "" or ".mp4" or ".html" or ".png" or ".gif" or ".jpg" ? meta : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.WarningFormat("Asset metadata {0} cannot be read ({1}); the file counts as not cached.", fileMetaPath, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes the metadata for the data file <paramref name="dataPath"/> to <paramref name="path"/> + ".meta",
    /// replacing any old one in one step.
    /// </summary>
    public static void CreateFileMeta(string path, string dataPath, uint version, string? mimeType, string fileExtension)
    {
        if (!File.Exists(FullPath(dataPath)))
            throw new InvalidOperationException("Meta file cannot be created for non existing file: \"" + dataPath + "\".");
        var full = FullPath(path + MetaExtension);
        var temporary = full + ".new";
        FreshFile.WriteAllBytes(temporary, MetaBytes(version, mimeType, fileExtension));
        File.Move(temporary, full, overwrite: true);
        MetaIndex.Added(full);
    }

    /// <summary>
    /// Makes the file the metadata for <paramref name="path"/> is drafted in (see <see cref="MetaDraftFile"/>);
    /// <see cref="PlaceMetaDraft"/> writes it and makes it the metadata once the data file stands.
    /// </summary>
    internal static MetaDraftFile OpenMetaDraft(string path) => MetaDraftFile.Open(FullPath(path));

    /// <summary>
    /// Writes the metadata for the data file (<paramref name="path"/> plus <paramref name="fileExtension"/>)
    /// into a draft and makes it the metadata of <paramref name="path"/>; false when it cannot (the caller
    /// writes it anew).
    /// </summary>
    internal static bool PlaceMetaDraft(MetaDraftFile draft, string path, uint version, string? mimeType, string fileExtension)
    {
        var meta = FullPath(path + MetaExtension);
        if (!draft.TryPlace(MetaBytes(version, mimeType, fileExtension), meta)) return false;
        MetaIndex.Added(meta);
        return true;
    }

    /// <summary>
    /// Deletes the metadata drafts below <paramref name="relativeDirectory"/> last written before
    /// <paramref name="writtenBefore"/>: what a process stopped in the middle of a download left. Younger
    /// ones may belong to a download still running in another copy of the application.
    /// </summary>
    internal static void DeleteMetaDrafts(string relativeDirectory, DateTime writtenBefore)
    {
        var root = FullPath(relativeDirectory);
        if (!Directory.Exists(root)) return;
        try
        {
            foreach (var draft in Directory.EnumerateFiles(root, "*" + MetaDraftSuffix, SearchOption.AllDirectories))
                if (File.GetLastWriteTimeUtc(draft) < writtenBefore) File.Delete(draft);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Asset metadata drafts in {0} cannot be removed ({1}).", relativeDirectory, e.Message);
        }
    }

    // The text of the last metadata written: a run of downloads of one kind writes the same text, and
    // serialising it measured some 10 µs each time.
    private static MetaText? _lastMeta;

    private sealed record MetaText(uint Version, string? MimeType, string FileExtension, byte[] Bytes);

    private static byte[] MetaBytes(uint version, string? mimeType, string fileExtension)
    {
        if (_lastMeta is { } last && last.Version == version && last.MimeType == mimeType && last.FileExtension == fileExtension) return last.Bytes;
        var bytes = System.Text.Encoding.UTF8.GetBytes(JsonSerialization.Serialize(new AssetMetadata { fileVersion = version, mimeType = mimeType, fileExtension = fileExtension }));
        _lastMeta = new MetaText(version, mimeType, fileExtension, bytes);
        return bytes;
    }

    /// <summary>
    /// Removes every metadata file that describes <paramref name="path"/> as its data file: its own, and the
    /// one named without its extension when that records the extension (an older version's, whose file a
    /// newer download is about to replace). The file then counts as not cached until it is whole again.
    /// </summary>
    internal static void DeleteMetaOf(string path)
    {
        try
        {
            var own = FullPath(path + MetaExtension);
            // Checked first: a delete in a folder not made yet (the first download) throws.
            if (MetaIndex.MayExist(own) && File.Exists(own))
            {
                File.Delete(own);
                MetaIndex.Removed(own);
            }
            var extension = Path.GetExtension(path);
            if (extension.Length == 0) return;
            var sibling = path[..^extension.Length];
            if (LoadFileMeta(sibling + MetaExtension, TargetDirectory.PersistentDataPath)?.fileExtension == extension)
            {
                File.Delete(FullPath(sibling + MetaExtension));
                MetaIndex.Removed(FullPath(sibling + MetaExtension));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.WarningFormat("Asset metadata {0} cannot be removed ({1}).", path + MetaExtension, e.Message);
        }
    }

    /// <summary>
    /// The cached version is at least <paramref name="requiredVersion"/>; warns when it is higher, or when
    /// the metadata cannot be read.
    /// </summary>
    public static bool IsCachedVersionUpToDate(string path, uint requiredVersion)
    {
        if (!ContainsFile(path)) return false;
        var meta = LoadFileMeta(path + MetaExtension, TargetDirectory.PersistentDataPath);
        if (meta is null)
        {
            Log.WarningFormat("Checking version of file {0}, but it does not exist!", path);
            return false;
        }
        if (meta.fileVersion > requiredVersion)
            Log.WarningFormat("Cached resource '{0}' version is higher than required. It can cause unexpected error in future updates.", path);
        return meta.fileVersion >= requiredVersion;
    }

    /// <summary>
    /// Deletes the metadata (path + ".meta", or the one named without the path's extension) and the file;
    /// with <paramref name="deleteEmptyParentDirectories"/>, every emptied folder up to the persistent folder.
    /// </summary>
    public static void DeleteFile(string path, bool deleteEmptyParentDirectories)
    {
        try
        {
            var meta = FullPath(path + MetaExtension);
            if (File.Exists(meta))
            {
                File.Delete(meta);
                MetaIndex.Removed(meta);
            }
            else
            {
                var directory = Path.GetDirectoryName(path) ?? "";
                var sibling = FullPath(Path.Combine(directory, Path.GetFileNameWithoutExtension(path)) + MetaExtension);
                if (File.Exists(sibling)) File.Delete(sibling);
                MetaIndex.Removed(sibling);
            }
            var full = FullPath(path);
            if (File.Exists(full)) File.Delete(full);
            if (!deleteEmptyParentDirectories) return;
            for (var walk = path; walk.Length > 0; walk = Path.GetDirectoryName(walk) ?? "")
            {
                var folder = FullPath(walk);
                if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Cached file {0} cannot be deleted ({1}).", path, e.Message);
        }
    }

    /// <summary>
    /// Moves a cached file and its metadata, only when both exist. Each move goes through the file
    /// utility, which refuses an occupied target.
    /// </summary>
    public static void MoveFile(string oldPath, string newPath, TargetDirectory directory)
    {
        var meta = LoadFileMeta(oldPath + MetaExtension, directory);
        if (meta is null || !FileUtility.FileExists(oldPath + meta.fileExtension, directory)) return;
        FileUtility.MoveFile(oldPath + meta.fileExtension, newPath + meta.fileExtension, directory);
        if (!FileUtility.MoveFile(oldPath + MetaExtension, newPath + MetaExtension, directory)) return;
        MetaIndex.Removed(FileUtility.GetGlobalPathToFile(oldPath + MetaExtension, directory));
        MetaIndex.Added(FileUtility.GetGlobalPathToFile(newPath + MetaExtension, directory));
    }

    /// <summary>Every file below <paramref name="relativeDirectory"/> that has non-empty metadata, with its data path.</summary>
    public static List<CachedFile> GetFilesInDirectory(string relativeDirectory) => ListFiles(relativeDirectory, null);

    /// <summary>
    /// The same, and from now on the metadata look-ups below the folder are answered from what this process
    /// knows is there (see <see cref="MetaIndex"/>); returns the folder's absolute path as the index knows it.
    /// </summary>
    internal static List<CachedFile> GetFilesInDirectoryAndIndex(string relativeDirectory, out string indexedFolder)
    {
        var metaFiles = new List<string>();
        var result = ListFiles(relativeDirectory, metaFiles);
        indexedFolder = FullPath(relativeDirectory);
        MetaIndex.Listed(indexedFolder, metaFiles);
        return result;
    }

    private static List<CachedFile> ListFiles(string relativeDirectory, List<string>? metaFiles)
    {
        var result = new List<CachedFile>();
        var root = FullPath(relativeDirectory);
        if (!Directory.Exists(root)) return result;
        var persistent = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.PersistentDataPath));
        foreach (var metaFile in Directory.EnumerateFiles(root, "*" + MetaExtension, SearchOption.AllDirectories))
        {
            metaFiles?.Add(metaFile);
            var relative = Path.GetRelativePath(persistent, metaFile);
            var meta = ReadFileMeta(metaFile, relative);
            if (meta is null) continue;
            var basePath = relative.Replace(MetaExtension, "", StringComparison.Ordinal);
            result.Add(new CachedFile(basePath + meta.fileExtension, basePath));
        }
        return result;
    }
}
