namespace Velmora.CrossPromo;

/// <summary>
/// One entry of an ad queue: the waterfall entry's texts and, once downloaded, the local paths of its
/// creatives. The local paths are written by the download manager under its lock, possibly from a
/// download's thread, and read by the queues under theirs; a reference write is atomic, and a path once
/// set never changes back.
/// </summary>
public sealed class AdData
{
    public string internalIdentifier = "";
    public string name = "";
    public string remoteHostAssetUrl = "";
    public string remoteContentAssetUrl = "";
    public string impressionUrl = "";
    public string clickUrl = "";
    public volatile string localContentAssetUrl = "";
    public volatile string localHostAssetUrl = "";
    public string creationId = "";
    public string mediaType = "";
    public string appStoreProductPageId = "";
    public string alternativeClickUrl = "";

    public bool HostAssetReady => remoteHostAssetUrl.Length == 0 || localHostAssetUrl.Length != 0;

    public bool ContentAssetReady => remoteContentAssetUrl.Length == 0 || localContentAssetUrl.Length != 0;

    /// <summary>The filter's question about this entry's promoted app.</summary>
    public AdFilterArgs FilterArgs => new(internalIdentifier, internalIdentifier, "", "", name);
}
