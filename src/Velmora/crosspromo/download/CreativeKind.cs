namespace Velmora.CrossPromo;

/// <summary>
/// What a creative file must be, from the extension of its URL: a host page is HTML text, an image a PNG,
/// JPEG or GIF, a video an MP4 or WebM. A file that does not start as its kind does (a server's error page
/// saved as a video, a truncated image) is refused before any ad uses it.
/// </summary>
public static class CreativeKind
{
    private static readonly string[] Known = [".html", ".htm", ".png", ".jpg", ".jpeg", ".gif", ".mp4", ".webm"];

    /// <summary>The URL's extension when it is a known kind, else empty.</summary>
    public static string ExtensionOf(Uri uri)
    {
        var extension = Path.GetExtension(uri.AbsolutePath).ToLowerInvariant();
        return Array.IndexOf(Known, extension) >= 0 ? extension : "";
    }

    /// <summary>Null when the file at <paramref name="path"/> is what <paramref name="uri"/> announces, else what is wrong.</summary>
    public static string? Check(Uri uri, string path)
    {
        byte[] head;
        try
        {
            using var stream = File.OpenRead(path);
            head = new byte[Math.Min(64, stream.Length)];
            stream.ReadExactly(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the file cannot be read: " + e.Message;
        }
        if (head.Length == 0) return "the file is empty";
        return ExtensionOf(uri) switch
        {
            ".html" or ".htm" => LooksLikeText(head) ? null : "a host page is HTML text",
            ".png" => StartsWith(head, 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A) ? null : "not a PNG image",
            ".jpg" or ".jpeg" => StartsWith(head, 0xFF, 0xD8, 0xFF) ? null : "not a JPEG image",
            ".gif" => StartsWith(head, (byte)'G', (byte)'I', (byte)'F', (byte)'8') ? null : "not a GIF image",
            ".mp4" => head.Length >= 8 && head[4] == 'f' && head[5] == 't' && head[6] == 'y' && head[7] == 'p' ? null : "not an MP4 video",
            ".webm" => StartsWith(head, 0x1A, 0x45, 0xDF, 0xA3) ? null : "not a WebM video",
            _ => null,
        };
    }

    private static bool StartsWith(byte[] head, params byte[] magic)
    {
        if (head.Length < magic.Length) return false;
        for (var i = 0; i < magic.Length; i++)
            if (head[i] != magic[i]) return false;
        return true;
    }

    private static bool LooksLikeText(byte[] head)
    {
        foreach (var b in head)
            if (b == 0) return false;
        return true;
    }
}
