namespace Velmora.Assets;

/// <summary>The metadata file beside every cached file: its version, content type and extension.</summary>
[Serializable]
public sealed class AssetMetadata
{
#pragma warning disable IDE1006 // stored member names
    public uint fileVersion;

    /// <summary>The download's "Content-Type" header; may be absent.</summary>
    public string? mimeType;

    /// <summary>The extension appended to the data file (".png" and so on, or empty).</summary>
    public string fileExtension = "";
#pragma warning restore IDE1006
}
