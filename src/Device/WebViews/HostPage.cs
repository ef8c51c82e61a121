using System.Text.Json;
using System.Text.RegularExpressions;

namespace Driftwell.Device.WebViews;

/// <summary>
/// What the desktop's web views read from a host page, having no HTML engine: the layout hint
/// (&lt;meta name="crosspromo-layout" content="banner|fullscreen|rewarded"&gt;) and the "$asset_path_0$"
/// placeholder that the display content fills. A page without either cannot show an ad; the creative is
/// the file the display content names, a picture drawn or a video played.
/// </summary>
public sealed partial record HostPage(WebViewLayout Layout, string CreativePath)
{
    public const string Placeholder = "$asset_path_0$";
    public const string LayoutMetaName = "crosspromo-layout";
    public const int MaxPageBytes = 256 * 1024;

    /// <summary>The page at <paramref name="pagePath"/> filled with <paramref name="displayContent"/>, or null with why it cannot show.</summary>
    public static HostPage? Load(string? pagePath, string? displayContent, out string? problem)
    {
        string html;
        try
        {
            var info = new FileInfo(pagePath ?? "");
            if (!info.Exists) return Refuse(out problem, $"the host page '{pagePath}' does not exist");
            if (info.Length > MaxPageBytes) return Refuse(out problem, $"the host page is larger than {MaxPageBytes} bytes");
            html = File.ReadAllText(info.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Refuse(out problem, "the host page cannot be read: " + e.Message);
        }
        if (!html.Contains(Placeholder, StringComparison.Ordinal)) return Refuse(out problem, $"the host page has no {Placeholder} placeholder");
        var match = LayoutMeta().Match(html);
        if (!match.Success) return Refuse(out problem, $"the host page has no <meta name=\"{LayoutMetaName}\"> layout hint");
        WebViewLayout? layout = match.Groups[1].Value.ToLowerInvariant() switch
        {
            "banner" => WebViewLayout.Banner,
            "fullscreen" => WebViewLayout.FullScreen,
            "rewarded" => WebViewLayout.Rewarded,
            _ => null,
        };
        if (layout is null) return Refuse(out problem, $"the host page's layout '{match.Groups[1].Value}' is not banner, fullscreen or rewarded");
        var creative = CreativeOf(displayContent, out problem);
        return creative is null ? null : new HostPage(layout.Value, creative);
    }

    private static string? CreativeOf(string? displayContent, out string? problem)
    {
        try
        {
            using var document = JsonDocument.Parse(displayContent ?? "");
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(Placeholder, out var value) && value.ValueKind == JsonValueKind.String
                && value.GetString() is { Length: > 0 } path && File.Exists(path))
            {
                problem = null;
                return path;
            }
            problem = "the display content names no creative file that exists";
            return null;
        }
        catch (JsonException e)
        {
            problem = "the display content is not JSON: " + e.Message;
            return null;
        }
    }

    private static HostPage? Refuse(out string? problem, string why)
    {
        problem = why;
        return null;
    }

    [GeneratedRegex("<meta\\s+name=\"crosspromo-layout\"\\s+content=\"([a-zA-Z]+)\"", RegexOptions.IgnoreCase)]
    private static partial Regex LayoutMeta();
}
