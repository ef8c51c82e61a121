namespace Driftwell.Device.WebViews;

/// <summary>One ad a web view has up: its identifier, what kind of view shows it, its page and the real time it came up.</summary>
public sealed record WebViewAd(string Id, WebViewLayout View, HostPage Page, float ShownAt)
{
    /// <summary>The creative is a video (played) rather than a picture (drawn).</summary>
    public bool IsVideo => Page.CreativePath.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase)
        || Page.CreativePath.EndsWith(".webm", StringComparison.OrdinalIgnoreCase);
}
