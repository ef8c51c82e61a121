namespace Driftwell.PublisherService.CrossPromo;

/// <summary>
/// The host pages of the cross-promotion ads. The device's web views draw no HTML: what they read from a
/// page is its layout hint (the meta tag "crosspromo-layout": banner, fullscreen or rewarded) and the
/// "$asset_path_0$" placeholder that the display content fills with the creative's local path.
/// </summary>
public static class CrossPromoPages
{
    public const string Banner = "banner";
    public const string FullScreen = "fullscreen";
    public const string Rewarded = "rewarded";

    public static readonly IReadOnlyList<string> Layouts = [Banner, FullScreen, Rewarded];

    public static string Path(string layout) => $"/crosspromo/pages/{layout}.html";

    public static string Html(string layout) => $$"""
        <!DOCTYPE html>
        <html><head><meta charset="utf-8"><meta name="crosspromo-layout" content="{{layout}}">
        <title>Cross-promotion</title></head>
        <body><img src="$asset_path_0$" alt="" data-action="click"></body></html>
        """;
}
