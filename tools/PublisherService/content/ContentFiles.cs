using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Driftwell.PublisherService.Content;

/// <summary>
/// The files under the content root, addressed by a relative path from a request. A path that would
/// leave the root (".." segments, rooted paths, links anywhere on the way) or that names anything but a
/// regular file is not served. Each file's ETag is a digest of its bytes, computed once per version of it.
/// </summary>
public sealed class ContentFiles(string root)
{
    private const int MaxPathLength = 1024;

    private readonly ConcurrentDictionary<string, (long Length, DateTime Written, string Tag)> _tags = new(StringComparer.Ordinal);

    public string Root { get; } = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    public ContentLookup Resolve(string? relative, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(relative) || relative.Length > MaxPathLength) return ContentLookup.Refused;
        foreach (var c in relative)
            if (char.IsControl(c) || c == '\\') return ContentLookup.Refused;
        if (relative[0] == '/' || Path.IsPathRooted(relative)) return ContentLookup.Refused;
        var segments = relative.Split('/');
        foreach (var segment in segments)
            if (segment is "" or "." or "..") return ContentLookup.Refused;

        var candidate = Path.GetFullPath(Path.Combine(Root, relative));
        if (!candidate.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return ContentLookup.Refused;

        // No link on the way: a link could point anywhere outside the root.
        var walk = Root;
        for (var i = 0; i < segments.Length; i++)
        {
            walk = Path.Combine(walk, segments[i]);
            FileSystemInfo info = i == segments.Length - 1 ? new FileInfo(walk) : new DirectoryInfo(walk);
            if (!info.Exists) return ContentLookup.Missing;
            if (info.LinkTarget is not null || (info.Attributes & FileAttributes.ReparsePoint) != 0) return ContentLookup.Refused;
        }
        if ((File.GetAttributes(candidate) & FileAttributes.Directory) != 0) return ContentLookup.Missing;
        fullPath = candidate;
        return ContentLookup.Found;
    }

    /// <summary>A strong ETag for the file as it is now.</summary>
    public string TagOf(string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (_tags.TryGetValue(fullPath, out var known) && known.Length == info.Length && known.Written == info.LastWriteTimeUtc) return known.Tag;
        using var stream = File.OpenRead(fullPath);
        var digest = SHA256.HashData(stream);
        var tag = "\"" + Convert.ToHexStringLower(digest.AsSpan(0, 16)) + "\"";
        _tags[fullPath] = (info.Length, info.LastWriteTimeUtc, tag);
        return tag;
    }
}
