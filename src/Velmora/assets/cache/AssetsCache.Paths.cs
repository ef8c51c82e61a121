namespace Velmora.Assets;

public static partial class AssetsCache
{
    /// <summary>
    /// "AssetBundles/IDENTIFIER[/VARIANT]". An identifier that is empty, holds a separator or a control
    /// character, or is "." or "..", would leave its place in the cache and is refused.
    /// </summary>
    public static string GetVariantCachePath(AssetsResource resource, AssetsResourceVariant variant)
    {
        CheckSegment(resource.identifier, "resource identifier", allowEmpty: false);
        CheckSegment(variant.identifier, "variant identifier", allowEmpty: true);
        var path = ResourcesRelativePath + Separator + resource.identifier;
        return variant.identifier.Length == 0 ? path : path + Separator + variant.identifier;
    }

    /// <summary>A path under "AssetBundles", its leading separators dropped; a path that climbs out is refused.</summary>
    public static string GetFilePathInCache(string path)
    {
        var trimmed = path.TrimStart('/', '\\');
        foreach (var segment in trimmed.Split('/', '\\'))
            if (segment is "." or ".." || segment.Any(char.IsControl))
                throw new AssetPathException($"The cache path \"{path}\" would leave the assets cache.");
        return ResourcesRelativePath + Separator + trimmed.Replace('/', Separator).Replace('\\', Separator);
    }

    /// <summary>
    /// "Temp/NAME_HASH" for a URL (NAME: the text after the last "/" up to its last "."), plus the recorded
    /// extension and the metadata when the metadata exists.
    /// </summary>
    public static (string Path, AssetMetadata? Meta) GetTemporaryCachePathForUrl(string url)
    {
        var lastSlash = url.LastIndexOf('/');
        var name = url[(lastSlash + 1)..];
        var dot = name.LastIndexOf('.');
        if (dot >= 0) name = name[..dot];
        // The name comes from outside: it stays a plain file name inside the temporary folder.
        if (name.Any(c => c == '\\' || c == ':' || char.IsControl(c))) name = string.Concat(name.Select(c => c == '\\' || c == ':' || char.IsControl(c) ? '_' : c));
        var basePath = TemporaryFilesRelativePath + Separator + name + "_" + UrlHash.AbsoluteText(url);
        var meta = LoadFileMeta(basePath + MetaExtension, Velmora.Utility.TargetDirectory.PersistentDataPath);
        return meta is null ? (basePath, null) : (basePath + meta.fileExtension, meta);
    }

    /// <summary>
    /// The cached temporary file for a URL and whether it is at least <paramref name="version"/>; a
    /// higher version is used with a warning.
    /// </summary>
    public static (string? Path, bool UpToDate) GetCachedFilePathForUrl(string url, uint version) =>
        GetCachedFilePathForUrl(url, version, out _);

    /// <summary>
    /// The same, with the path a download of the URL would be saved to, from the same look-up (the
    /// metadata is read once: a look-up in a folder that downloads are writing to waits for them).
    /// </summary>
    internal static (string? Path, bool UpToDate) GetCachedFilePathForUrl(string url, uint version, out string savePath)
    {
        var (path, meta) = GetTemporaryCachePathForUrl(url);
        savePath = path;
        if (meta is null || !File.Exists(FullPath(path))) return (null, false);
        if (meta.fileVersion < version) return (path, false);
        if (meta.fileVersion > version)
            Log.WarningFormat("Cached resource for URL '{0}' version is higher than required. It can cause unexpected error in future updates.", url);
        return (path, true);
    }

    private static void CheckSegment(string? segment, string what, bool allowEmpty)
    {
        if (segment is null || (segment.Length == 0 && !allowEmpty) || segment is "." or ".."
            || segment.Any(c => c == '/' || c == '\\' || char.IsControl(c)))
            throw new AssetPathException($"The {what} \"{segment}\" cannot name a place in the assets cache.");
    }
}
