namespace Driftwell.Device.Java.Net;

/// <summary>
/// A URL of a file inside the application package, "jar:file://PACKAGE!/assets/PATH", taken apart. The
/// package is a zip archive (entries under "assets/") or, on the desktop, a plain folder holding what the
/// archive's "assets/" would hold.
/// </summary>
public sealed record PackageUrl(string PackagePath, string EntryPath)
{
    private const string Prefix = "jar:file://";
    private const string Separator = "!/";

    /// <summary>The entry's path inside the archive, e.g. "assets/Core/config.json".</summary>
    public string EntryPath { get; } = EntryPath;

    /// <summary>Parses a package URL; false (with the reason) for anything else.</summary>
    public static bool TryParse(string? url, out PackageUrl? result, out string? problem)
    {
        result = null;
        problem = null;
        if (url is null || !url.StartsWith(Prefix, StringComparison.Ordinal))
        {
            problem = $"'{url}' is not a package URL (jar:file://PACKAGE!/PATH).";
            return false;
        }
        var bang = url.IndexOf(Separator, Prefix.Length, StringComparison.Ordinal);
        if (bang < 0)
        {
            problem = $"'{url}' has no \"!/\" between the package and the path inside it.";
            return false;
        }
        var package = Uri.UnescapeDataString(url[Prefix.Length..bang]);
        var entry = Uri.UnescapeDataString(url[(bang + Separator.Length)..]);
        if (package.Length == 0 || entry.Length == 0)
        {
            problem = $"'{url}' names no package or no path inside it.";
            return false;
        }
        // An entry path climbing out of the package, or a rooted one ("assets//etc/x"), would reach the file
        // system around a folder package.
        foreach (var segment in entry.Split('/'))
        {
            if (segment is ".." or "." or "" || segment.Contains('\\'))
            {
                problem = $"'{url}' has a path that leaves the package.";
                return false;
            }
        }
        result = new PackageUrl(package, entry);
        return true;
    }
}
