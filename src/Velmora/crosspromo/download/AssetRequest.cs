namespace Velmora.CrossPromo;

/// <summary>One creative download, keyed by its URL, with every queued ad that waits for the file.</summary>
public sealed class AssetRequest
{
    public AssetRequest(string remoteUrl, bool isContent)
    {
        this.remoteUrl = remoteUrl;
        this.isContent = isContent;
    }

    public readonly string remoteUrl;
    public string localUrl = "";
    public readonly bool isContent;
    public bool isBeingDownloaded;
    public readonly List<AdData> elements = new();
}
