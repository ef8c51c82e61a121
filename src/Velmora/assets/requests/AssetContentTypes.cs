namespace Velmora.Assets;

/// <summary>The extension a downloaded file gets from its "Content-Type" header, compared whole and exactly.</summary>
public static class AssetContentTypes
{
    public static string ExtensionFor(string? contentType) => contentType switch
    {
        "video/mp4" => ".mp4",
        "text/html" => ".html",
        "image/png" => ".png",
        "image/gif" => ".gif",
        "image/jpg" or "image/jpeg" => ".jpg",
        _ => "",
    };
}
