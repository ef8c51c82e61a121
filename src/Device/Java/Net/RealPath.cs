namespace Driftwell.Device.Java.Net;

/// <summary>
/// A path with every symbolic link in it resolved, component by component, as the operating system would
/// follow them; what is then opened is this path, so a check on it holds for what is read.
/// </summary>
internal static class RealPath
{
    // The operating system's own limit on links followed for one path (ELOOP).
    private const int MaxLinks = 40;

    public static string Of(string path)
    {
        var links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    private static string Resolve(string full, ref int links)
    {
        var root = Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = root;
        for (var i = 0; i < parts.Length; i++)
        {
            var next = Path.Join(current, parts[i]);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException($"{full}: too many levels of symbolic links");
            // A relative target is relative to the folder that holds the link.
            var resolved = Path.GetFullPath(target, current);
            var rest = string.Join(Path.DirectorySeparatorChar, parts[(i + 1)..]);
            return Resolve(rest.Length == 0 ? resolved : Path.Join(resolved, rest), ref links);
        }
        return current;
    }
}
