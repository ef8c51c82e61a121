namespace Velmora.Assets;

/// <summary>An asset server: its base URL, a setting of the deployment.</summary>
[Serializable]
public sealed class AssetsServerConfig
{
#pragma warning disable IDE1006 // stored member names
    public string url = "";
#pragma warning restore IDE1006
}
