namespace Driftwell.Engine;

/// <summary>
/// Text files packaged with the game, addressed by a path relative to the "Resources" folder
/// ("Core/config.json", or "Core/config" to try ".json" then ".txt"). A path that would leave the
/// folder is refused.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>The folder under the data path that holds the resources.</summary>
    public const string FolderName = "Resources";

    private static readonly string[] Extensions = [".json", ".txt"];
    private readonly EngineLog _log;

    public ResourceStore(string root, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The resources folder.</summary>
    public string Root { get; }

    /// <summary>The text of the resource, or null when there is none (or the path is refused).</summary>
    public string? LoadText(string path)
    {
        var file = Resolve(path);
        if (file is null) return null;
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Resource '{path}' could not be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>True when <see cref="LoadText"/> would find a file for <paramref name="path"/>.</summary>
    public bool Exists(string path) => Resolve(path, quiet: true) is not null;

    private string? Resolve(string path, bool quiet = false)
    {
        if (!IsSafe(path, out var reason))
        {
            if (!quiet) _log.Warning($"Resource path '{path}' refused: {reason}.");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, path));
        // Second line of defence after the segment check: the resolved path must still lie inside the folder.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            if (!quiet) _log.Warning($"Resource path '{path}' refused: it leads out of the resources folder.");
            return null;
        }
        if (File.Exists(full)) return full;
        foreach (var extension in Extensions)
            if (File.Exists(full + extension)) return full + extension;
        return null;
    }

    private static bool IsSafe(string? path, out string reason)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            reason = "it is empty";
            return false;
        }
        if (path.IndexOf('\0') >= 0)
        {
            reason = "it holds a zero character";
            return false;
        }
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || (path.Length > 1 && path[1] == ':'))
        {
            reason = "it is absolute";
            return false;
        }
        foreach (var segment in path.Split('/', '\\'))
        {
            if (segment == "..")
            {
                reason = "it climbs out with '..'";
                return false;
            }
        }
        reason = "";
        return true;
    }
}
