using Driftwell.Device.Links;
using Driftwell.Engine;

namespace Driftwell.Device.Desktop;

/// <summary>
/// A window run's link opener: the desktop's browser, through its opener program ("xdg-open" on Linux,
/// "open" on macOS, the shell's own on Windows). Only absolute http and https links are opened: a link
/// comes from ads and servers, and another scheme (a file, a program's own) is refused with a line.
/// </summary>
public sealed class DesktopUrlOpener(DesktopPrograms programs, EngineLog log) : IUrlOpener
{
    public static readonly IReadOnlyList<DesktopCommand> Openers = OperatingSystem.IsMacOS()
        ? [new DesktopCommand("open")]
        : OperatingSystem.IsWindows() ? [new DesktopCommand("explorer")] : [new DesktopCommand("xdg-open")];

    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Links open in the browser only when they are http or https: '{url}' is not opened.");
            return;
        }
        // The opener's last argument is the parsed, escaped link: it always begins with its scheme, never a dash.
        var link = uri.AbsoluteUri;
        programs.StartFirst("the link " + link, Openers.Select(o => o with { Arguments = [.. o.Arguments, link] }).ToArray());
    }
}
