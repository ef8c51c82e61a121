/*
 * Exposes the named-resource operations as public overloads that only forward to the Core methods.
 * The first half passes null as the variant, the second half the caller's identifier; omitted
 * callbacks are passed as null. The bundle versions of the check, delete and download calls share
 * the Core methods of the resource versions, and only loading differs by type. The Core methods
 * read the configuration, so these calls throw InvalidOperationException before Initialize and
 * after Deinitialize.
 */
namespace Velmora.Assets;

// The interface's overloads: without a variant the default variant is taken, with one that variant.
public sealed partial class AssetsService
{
    public bool IsDownloadingResource(string resource) => IsDownloadingResourceCore(resource, null);

    public IAssetRequest? GetCurrentDownloadRequest(string resource) => GetCurrentDownloadRequestCore(resource, null);

    /// <summary>
    /// The default variant is chosen anew on each call from the list that AddDefaultVariant
    /// extends. If that list changes between a download and its cancel, the two calls can mean
    /// different variants.
    /// </summary>
    public void CancelDownload(string resource) => CancelDownloadCore(resource, null);

    public bool IsResourceUpToDate(string resource) => IsResourceUpToDateCore(resource, null);

    public void DeleteCachedResource(string resource) => DeleteCachedResourceCore(resource, null);

    /// <summary>
    /// With no callbacks the outcome is not reported to the caller; IsResourceUpToDate can be asked
    /// later.
    /// </summary>
    public void DownloadResource(string resource) => DownloadResourceCore(resource, null, null, null, null);

    /// <summary>
    /// The callbacks can run before this call returns: a copy that is present, a refused path and a
    /// variant already downloading are all reported at once.
    /// </summary>
    public void DownloadResource(string resource, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed) => DownloadResourceCore(resource, null, progressChangedTo, succeeded, failed);

    public string GetCachedResourcePath(string resource) => GetCachedResourcePathCore(resource, null);

    /// <summary>
    /// The returned request may already be finished, since a texture on disk is read and decoded
    /// within the call. Code that needs the end for certain should pass the ended callback of the
    /// next overload.
    /// </summary>
    public ITextureRequest LoadTexture(string resource) => LoadTextureCore(resource, null, null, null);

    public ITextureRequest LoadTexture(string resource, Action<ITextureRequest>? ended) => LoadTextureCore(resource, null, ended, null);

    public ITextureRequest LoadTexture(string resource, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) => LoadTextureCore(resource, null, ended, progressUpdated);

    public bool IsBundleUpToDate(string resource) => IsResourceUpToDateCore(resource, null);

    /// <summary>
    /// A bundle read from disk finishes in later steps of the frame host, while one already in
    /// memory is finished on return. Callers must handle both.
    /// </summary>
    public IBundleRequest LoadBundle(string resource) => LoadBundleCore(resource, null, null, null);

    public IBundleRequest LoadBundle(string resource, Action<IBundleRequest>? ended) => LoadBundleCore(resource, null, ended, null);

    public IBundleRequest LoadBundle(string resource, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) => LoadBundleCore(resource, null, ended, progressUpdated);

    /// <summary>
    /// Deletes the cached file but does not unload the bundle: while it stays in memory, LoadBundle
    /// keeps handing it out.
    /// </summary>
    public void DeleteCachedBundle(string resource) => DeleteCachedResourceCore(resource, null);

    public void DownloadBundle(string resource) => DownloadResourceCore(resource, null, null, null, null);

    public void DownloadBundle(string resource, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed) => DownloadResourceCore(resource, null, progressChangedTo, succeeded, failed);

    /// <summary>
    /// Only null selects the default variant, here as in the overloads below. An empty string is
    /// looked up as an identifier.
    /// </summary>
    public bool IsDownloadingResource(string resource, string variant) => IsDownloadingResourceCore(resource, variant);

    public IAssetRequest? GetCurrentDownloadRequest(string resource, string variant) => GetCurrentDownloadRequestCore(resource, variant);

    public void CancelDownload(string resource, string variant) => CancelDownloadCore(resource, variant);

    public bool IsResourceUpToDate(string resource, string variant) => IsResourceUpToDateCore(resource, variant);

    public void DeleteCachedResource(string resource, string variant) => DeleteCachedResourceCore(resource, variant);

    public void DownloadResource(string resource, string variant) => DownloadResourceCore(resource, variant, null, null, null);

    public void DownloadResource(string resource, string variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed) => DownloadResourceCore(resource, variant, progressChangedTo, succeeded, failed);

    public string GetCachedResourcePath(string resource, string variant) => GetCachedResourcePathCore(resource, variant);

    /// <summary>
    /// A bare null as second argument fits both this overload and the one taking a callback, so the
    /// compiler rejects it as ambiguous; cast it or leave it out.
    /// </summary>
    public ITextureRequest LoadTexture(string resource, string variant) => LoadTextureCore(resource, variant, null, null);

    public ITextureRequest LoadTexture(string resource, string variant, Action<ITextureRequest>? ended) => LoadTextureCore(resource, variant, ended, null);

    public ITextureRequest LoadTexture(string resource, string variant, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) => LoadTextureCore(resource, variant, ended, progressUpdated);

    public bool IsBundleUpToDate(string resource, string variant) => IsResourceUpToDateCore(resource, variant);

    public IBundleRequest LoadBundle(string resource, string variant) => LoadBundleCore(resource, variant, null, null);

    public IBundleRequest LoadBundle(string resource, string variant, Action<IBundleRequest>? ended) => LoadBundleCore(resource, variant, ended, null);

    public IBundleRequest LoadBundle(string resource, string variant, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated) => LoadBundleCore(resource, variant, ended, progressUpdated);

    public void DeleteCachedBundle(string resource, string variant) => DeleteCachedResourceCore(resource, variant);

    public void DownloadBundle(string resource, string variant) => DownloadResourceCore(resource, variant, null, null, null);

    public void DownloadBundle(string resource, string variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest?>? succeeded, Action<IAssetFileDownloadRequest?>? failed) => DownloadResourceCore(resource, variant, progressChangedTo, succeeded, failed);
}
