using Velmora.Config;
using Velmora.Host;

namespace Velmora.Assets;

/// <summary>
/// The framework's remote-assets service: named resources from the packaged files, the local cache or
/// an asset server; temporary resources by URL and version; the cache under the persistent folder,
/// cleaned once at start. Main thread only.
/// </summary>
public sealed partial class AssetsService : CoreService, IAssetsService, AssetsModule
{
#pragma warning disable IDE1006 // the framework's own names for them
    private AssetsConfigNode? configNode;
    private List<string> defaultVariants = new();
#pragma warning restore IDE1006

    // A metadata draft is written once, as its download begins: one older than this belongs to nobody.
    private static readonly TimeSpan MetaDraftRetention = TimeSpan.FromHours(1);

    private IFrameHostService? _frameHost;

    // The cache folders whose metadata look-ups are answered from memory while the service runs.
    private readonly List<string> _indexedFolders = new();

    /// <summary>The clock of the clean-up and of the access times the service records (the system clock unless set).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The frame host the bundle routine runs on; the framework's unless set.</summary>
    public IFrameHostService? FrameHost
    {
        get => _frameHost ?? Core.FrameHost;
        set => _frameHost = value;
    }

    /// <summary>The node read at <see cref="Initialize()"/>.</summary>
    public AssetsConfigNode Config => configNode ?? throw new InvalidOperationException("The assets service is not initialized: it has no configuration yet.");

    public override void Initialize()
    {
        configNode = Core.Config.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey);
        defaultVariants = new List<string>();
        CleanCache();
        base.Initialize();
    }

    /// <summary>Starts on a node given here instead of the configuration's (tools and tests).</summary>
    public void Initialize(AssetsConfigNode node)
    {
        configNode = node ?? throw new ArgumentNullException(nameof(node));
        defaultVariants = new List<string>();
        CleanCache();
        base.Initialize();
    }

    public override void Deinitialize()
    {
        defaultVariants.Clear();
        if (configNode is not null)
        {
            foreach (var resource in configNode.resources)
                foreach (var variant in resource.GetVariants())
                    if (variant.IsDownloading) variant.DownloadRequest!.CancelDownload();
        }
        _temporaryDownloads.Clear();
        foreach (var folder in _indexedFolders) MetaIndex.Unlisted(folder);
        _indexedFolders.Clear();
        configNode = null;
        base.Deinitialize();
    }

    public void AddDefaultVariant(string variantIdentifier) => defaultVariants.Add(variantIdentifier);

    public IReadOnlyList<string> GetDefaultVariants() => defaultVariants;

    private AssetsResourceVariant VariantOf(AssetsResource resource, string? variant) =>
        variant is null ? resource.GetVariant(defaultVariants) : resource.GetVariant(variant);

    private AssetsServerConfig? GetServerConfig(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.customServerConfig?.url) ? variant.customServerConfig : Config.serverConfig;

    /// <summary>The server's base URL and the relative path joined by exactly one "/"; the base may name the publisher service (<see cref="ServiceAddresses"/>).</summary>
    internal static string CombineUri(string? serverUrl, string relativePath)
    {
        var resolved = ServiceAddresses.Resolve(serverUrl ?? "");
        if (string.IsNullOrEmpty(resolved)) throw new ArgumentException("Server url cannot be empty.");
        return resolved.TrimEnd('/') + "/" + relativePath.TrimStart('/');
    }

    private void CleanCache()
    {
        var listed = ListAndIndex(AssetsCache.ResourcesRelativePath);
        foreach (var resource in configNode!.resources)
        {
            foreach (var variant in resource.GetVariants())
            {
                string cachePath;
                try
                {
                    cachePath = AssetsCache.GetVariantCachePath(resource, variant);
                }
                catch (AssetPathException)
                {
                    continue;
                }
                listed.RemoveAll(f => f.BasePath == cachePath);
            }
        }
        foreach (var file in listed)
        {
            Log.InfoFormat("Removed undefined assets resource from the cache: {0}", file.DataPath);
            AssetsCache.DeleteFile(file.DataPath, true);
        }

        var now = Clock.GetUtcNow().UtcDateTime;
        AssetsCache.DeleteMetaDrafts(AssetsCache.ResourcesRelativePath, now - MetaDraftRetention);
        AssetsCache.DeleteMetaDrafts(AssetsCache.TemporaryFilesRelativePath, now - MetaDraftRetention);
        foreach (var file in ListAndIndex(AssetsCache.TemporaryFilesRelativePath))
        {
            var full = AssetsCache.FullPath(file.DataPath);
            var accessed = File.Exists(full) ? File.GetLastAccessTimeUtc(full) : DateTime.MinValue;
            if (now - accessed <= Config.TemporaryResourcesRetentionTimeSpan) continue;
            Log.InfoFormat("Removed unused assets temporary file from the cache: {0}", file.DataPath);
            AssetsCache.DeleteFile(file.DataPath, false);
        }
    }

    private List<CachedFile> ListAndIndex(string relativeDirectory)
    {
        var files = AssetsCache.GetFilesInDirectoryAndIndex(relativeDirectory, out var folder);
        _indexedFolders.Add(folder);
        return files;
    }

    /// <summary>
    /// Records a read of a cached file: Linux mounts (relatime, noatime) do not keep access times, and the
    /// clean-up goes by them.
    /// </summary>
    private void Touch(string relativePath)
    {
        try
        {
            var full = AssetsCache.FullPath(relativePath);
            if (File.Exists(full)) File.SetLastAccessTimeUtc(full, Clock.GetUtcNow().UtcDateTime);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("The access time of {0} cannot be recorded ({1}).", relativePath, e.Message);
        }
    }
}
