namespace Driftwell.Game.Replay;

/// <summary>
/// The file a replay's dump is streamed to. It is opened before the replay starts, so a path that cannot
/// be written is known before anything runs; a run that fails takes away a file it made itself.
/// </summary>
/// <remarks>
/// The dump goes straight into the named file rather than beside it and renamed: the name may be a device
/// or a pipe (/dev/null, /dev/stdout), which must be written to, never replaced.
/// </remarks>
public sealed class ReplayDumpFile : IDisposable
{
    private readonly FileStream _stream;
    private readonly bool _madeHere;
    private bool _done;

    private ReplayDumpFile(string path, FileStream stream, bool madeHere)
    {
        Path = path;
        _stream = stream;
        _madeHere = madeHere;
    }

    /// <summary>The path as given.</summary>
    public string Path { get; }

    public Stream Stream => _stream;

    /// <summary>
    /// Opens <paramref name="path"/> for a new dump, making its folder. Throws <see cref="IOException"/>
    /// (also for a folder of that name), <see cref="UnauthorizedAccessException"/> or
    /// <see cref="ArgumentException"/> for a path that cannot be used, with the reason in the message.
    /// </summary>
    public static ReplayDumpFile Create(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException($"{path} is a folder; name a file to write the dump to.");
        var folder = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var existed = File.Exists(full);
        var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 64 * 1024);
        return new ReplayDumpFile(path, stream, madeHere: !existed);
    }

    /// <summary>The dump is whole: the file is kept.</summary>
    public void Complete()
    {
        _stream.Flush();
        _done = true;
        _stream.Dispose();
    }

    /// <summary>Closes the file; one made for a run that did not complete is removed.</summary>
    public void Dispose()
    {
        if (_done) return;
        _done = true;
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Closing flushes; a disk that failed the dump fails this too, and the file goes anyway.
        }
        if (!_madeHere) return;
        try
        {
            File.Delete(_stream.Name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A torn dump that cannot be removed stays; the run already reported its failure.
        }
    }
}
