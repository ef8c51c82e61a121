using System.Text.Json.Serialization;

namespace Velmora.Assets;

/// <summary>One variant of a named resource: where its file is (server, packaged copy) and which version is required.</summary>
[Serializable]
public sealed class AssetsResourceVariant
{
#pragma warning disable IDE1006 // stored member names
    /// <summary>Empty for the default variant.</summary>
    public string identifier = "";

    /// <summary>The name of an asset bundle that may already be loaded in memory.</summary>
    public string resourceName = "";

    /// <summary>The lowest cached version accepted.</summary>
    public uint requiredVersion = 1;

    /// <summary>The file's path on the server, appended to the server URL.</summary>
    public string serverRelativePath = "";

    /// <summary>Replaces the node's server for this variant when its URL is not empty.</summary>
    public AssetsServerConfig? customServerConfig;

    /// <summary>A copy packaged with the app; empty if none.</summary>
    public string streamingAssetsPath = "";

    public uint versionInStreamingAssets = 1;
#pragma warning restore IDE1006

    /// <summary>The request downloading this variant right now, or null. Not stored.</summary>
    [JsonIgnore]
    public IAssetRequest? DownloadRequest { get; set; }

    [JsonIgnore]
    public bool IsDownloading => DownloadRequest is not null;
}
