namespace Driftwell.PublisherService.Content;

/// <summary>
/// The Content-Type of a served file, from its extension. Bare types without parameters: clients compare
/// the whole header with these texts.
/// </summary>
public static class ContentTypes
{
    public const string Fallback = "application/octet-stream";

    private static readonly Dictionary<string, string> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".gif"] = "image/gif",
        [".mp4"] = "video/mp4",
        [".html"] = "text/html",
        [".json"] = "application/json",
        [".txt"] = "text/plain",
        [".bundle"] = Fallback,
    };

    public static string For(string path) => ByExtension.GetValueOrDefault(Path.GetExtension(path), Fallback);
}
