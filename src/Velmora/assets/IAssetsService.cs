/*
 * Declares the calls through which other code queries, downloads, loads and deletes remote assets.
 * Configured resources are addressed by name and optional variant, and temporary ones by URL plus
 * a version the caller supplies. Downloads return nothing and report through callbacks, while
 * loads hand back a request object at once. The cache layout and the version comparison behind
 * such calls are in AssetsCache, which stores each data file beside a ".meta" file recording its
 * version and extension.
 */
using Velmora.Initialization;

namespace Velmora.Assets;

/// <summary>
/// The remote-assets service: named resources (packaged, cached or downloaded, with variants and
/// versions) and temporary resources by URL, with their local cache. Overloads without a variant take
/// <see cref="AssetsResource.GetVariant()"/>; those with one take that variant. Main thread only.
/// </summary>
[ServiceIdentifyingType]
public interface IAssetsService : ICoreService
{
    void AddDefaultVariant(string variantIdentifier);

    IReadOnlyList<string> GetDefaultVariants();

    bool IsDownloadingResource(string resource);

    bool IsDownloadingResource(string resource, string variant);

    /// <summary>
    /// The result is nullable, so callers must cope with there being no request to return.
    /// </summary>
    IAssetRequest? GetCurrentDownloadRequest(string resource);

    IAssetRequest? GetCurrentDownloadRequest(string resource, string variant);

    void CancelDownload(string resource);

    void CancelDownload(string resource, string variant);

    bool IsResourceUpToDate(string resource);

    bool IsResourceUpToDate(string resource, string variant);

    void DeleteCachedResource(string resource);

    void DeleteCachedResource(string resource, string variant);

    void DownloadResource(string resource);

    void DownloadResource(string resource, string variant);

    /// <summary>
    /// Both outcome callbacks take a nullable request, so a handler must check it before reading
    /// from it, even on success.
    /// </summary>
    void DownloadResource(string resource, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    void DownloadResource(string resource, string variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    /// <summary>
    /// AssetsCache builds the cache path from the URL alone, without the version, so two versions
    /// of one URL share a base path and cannot be kept side by side.
    /// </summary>
    void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    /// <summary>
    /// In AssetsCache a cached version counts when it is at least the one asked for: with 3
    /// recorded, asking for 2 or 3 passes (2 logs a warning) and asking for 4 does not.
    /// </summary>
    bool IsTemporaryResourceUpToDate(string url, uint resourceVersion);

    void DeleteTemporaryResource(string url);

    string GetCachedResourcePath(string resource);

    /// <summary>
    /// AssetsCache places a variant at "AssetBundles/IDENTIFIER/VARIANT", dropping the last part
    /// when the variant is empty, and throws AssetPathException for identifiers containing
    /// separators.
    /// </summary>
    string GetCachedResourcePath(string resource, string variant);

    /// <summary>
    /// Unlike GetCachedResourcePath, this can return null, so check the result before opening the
    /// file.
    /// </summary>
    string? GetCachedTemporaryResourcePath(string url);

    ITextureRequest LoadTexture(string resource);

    ITextureRequest LoadTexture(string resource, string variant);

    ITextureRequest LoadTexture(string resource, Action<ITextureRequest>? ended);

    ITextureRequest LoadTexture(string resource, string variant, Action<ITextureRequest>? ended);

    ITextureRequest LoadTexture(string resource, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTexture(string resource, string variant, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    bool IsBundleUpToDate(string resource);

    bool IsBundleUpToDate(string resource, string variant);

    IBundleRequest LoadBundle(string resource);

    IBundleRequest LoadBundle(string resource, string variant);

    IBundleRequest LoadBundle(string resource, Action<IBundleRequest>? ended);

    IBundleRequest LoadBundle(string resource, string variant, Action<IBundleRequest>? ended);

    IBundleRequest LoadBundle(string resource, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    IBundleRequest LoadBundle(string resource, string variant, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion);

    /// <summary>
    /// The version comes from the caller here, so raising it is how a changed file behind the same
    /// URL makes the cached copy out of date.
    /// </summary>
    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    void DeleteCachedBundle(string resource);

    void DeleteCachedBundle(string resource, string variant);

    void DownloadBundle(string resource);

    void DownloadBundle(string resource, string variant);

    void DownloadBundle(string resource, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed);

    void DownloadBundle(string resource, string variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed);
}
