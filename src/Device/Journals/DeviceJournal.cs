using System.Text;
using System.Threading.Channels;

namespace Driftwell.Device.Journals;

/// <summary>
/// A journal a person can read: one JSON object per line, appended by a writer thread of its own so a
/// caller never waits for the disk. Each line reaches the file whole and is flushed to the disk before
/// its task completes; a line torn by a crash is cut off when the journal is next opened. Past
/// <see cref="RotateAt"/> bytes the file moves to "NAME.1" (replacing an older one) and a new file starts.
/// A journal without a path keeps its lines in memory. A write that fails is logged and completes the
/// task with false; the next line tries again.
/// </summary>
public sealed class DeviceJournal : IDisposable
{
    public const long DefaultRotateAt = 4L << 20;

    // A null line marks a point in the queue (WhenWritten).
    private readonly Channel<(string? Line, TaskCompletionSource<bool> Done)> _queue =
        Channel.CreateUnbounded<(string?, TaskCompletionSource<bool>)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly List<string> _memory = new();
    private readonly Action<string> _warn;
    private readonly Task _writer;
    private FileStream? _file;

    public DeviceJournal(string? path, Action<string> warn, long rotateAt = DefaultRotateAt)
    {
        Path = path;
        _warn = warn ?? throw new ArgumentNullException(nameof(warn));
        RotateAt = rotateAt;
        _writer = Task.Factory.StartNew(Write, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>The file, or null for a journal kept in memory.</summary>
    public string? Path { get; }

    public long RotateAt { get; }

    /// <summary>Appends one line (a JSON object, no line break inside); the task says whether it is on the disk.</summary>
    public Task<bool> Append(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.Contains('\n', StringComparison.Ordinal)) throw new ArgumentException("A journal line holds no line break.", nameof(line));
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite((line, done))) done.SetResult(false);
        return done.Task;
    }

    /// <summary>Completes once every line appended before this call has been written (or has failed).</summary>
    public Task WhenWritten()
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite((null, done))) done.SetResult(false);
        return done.Task;
    }

    /// <summary>The lines of a journal kept in memory (tests and the desktop's record).</summary>
    public IReadOnlyList<string> MemoryLines
    {
        get { lock (_memory) return _memory.ToArray(); }
    }

    /// <summary>The whole lines of the journal at <paramref name="path"/> and of its rotated file, oldest first.</summary>
    public static IEnumerable<string> ReadLines(string path)
    {
        foreach (var file in new[] { path + ".1", path })
        {
            if (!File.Exists(file)) continue;
            var text = File.ReadAllText(file);
            var end = text.LastIndexOf('\n');
            if (end < 0) continue;
            foreach (var line in text[..end].Split('\n')) if (line.Length > 0) yield return line;
        }
    }

    /// <summary>Writes what was appended, then closes the file.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _writer.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task Write()
    {
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var item)) item.Done.SetResult(item.Line is null || WriteLine(item.Line));
        }
        _file?.Dispose();
    }

    private bool WriteLine(string line)
    {
        if (Path is null)
        {
            lock (_memory) _memory.Add(line);
            return true;
        }
        try
        {
            var file = Open();
            if (file.Length > 0 && file.Length + line.Length + 1 > RotateAt) file = Rotate();
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            file.Write(bytes);
            file.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"The journal {Path} could not be written ({e.Message}); the line is lost: {line}");
            _file?.Dispose();
            _file = null;
            return false;
        }
    }

    private FileStream Open()
    {
        if (_file is not null) return _file;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path!))!);
        var file = new FileStream(Path!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        CutTornLine(file);
        file.Seek(0, SeekOrigin.End);
        return _file = file;
    }

    // A crash in the middle of a write leaves a last line without its line break: it is dropped, so
    // the journal holds whole lines only.
    private static void CutTornLine(FileStream file)
    {
        var length = file.Length;
        if (length == 0) return;
        var buffer = new byte[1];
        for (var at = length - 1; at >= 0; at--)
        {
            file.Seek(at, SeekOrigin.Begin);
            if (file.Read(buffer, 0, 1) == 1 && buffer[0] == (byte)'\n')
            {
                if (at + 1 < length) file.SetLength(at + 1);
                return;
            }
        }
        file.SetLength(0);
    }

    private FileStream Rotate()
    {
        _file!.Dispose();
        _file = null;
        File.Move(Path!, Path + ".1", overwrite: true);
        return Open();
    }
}
