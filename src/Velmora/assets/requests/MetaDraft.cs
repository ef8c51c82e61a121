namespace Velmora.Assets;

/// <summary>
/// The metadata of a download, written under a draft name of its own while the body is still arriving,
/// so that once the file stands under its final name only a rename is left before the outcome goes to
/// the main thread. A draft is never a cache name: a process stopped before the rename leaves a file
/// without metadata, which counts as not cached, and the draft is tidied at a later start.
/// </summary>
internal sealed class MetaDraft
{
    private readonly Lock _gate = new();
    private Task<string?>? _writing;
    private bool _taken;

    /// <summary>Starts writing the draft on a pool thread; a second call, or one after <see cref="Take"/>, does nothing.</summary>
    public void Start(string path, uint version, string? mimeType, string extension)
    {
        lock (_gate)
        {
            if (_taken || _writing is not null) return;
            _writing = Task.Run(() => Write(path, version, mimeType, extension));
        }
    }

    /// <summary>Ends the drafting and waits for it: the draft's absolute path, or null when none was written.</summary>
    public string? Take()
    {
        Task<string?>? writing;
        lock (_gate)
        {
            _taken = true;
            writing = _writing;
        }
        return writing?.GetAwaiter().GetResult();
    }

    // A draft that cannot be written is no failure yet: the metadata is then written the slow way at the end.
    private static string? Write(string path, uint version, string? mimeType, string extension)
    {
        try
        {
            return AssetsCache.WriteMetaDraft(path, version, mimeType, extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
