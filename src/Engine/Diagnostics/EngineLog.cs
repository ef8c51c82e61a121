namespace Driftwell.Engine;

/// <summary>
/// The engine log: info, warning and error lines, each with an optional linked object. Lines go to every
/// listener (the console and the log file in the persistent folder, by default) and may come from any thread.
/// A console, file or listener that throws is reported once on standard error and switched off; the
/// others and the caller go on (a full disk costs the log file, not the run).
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Action<LogEntry>> _listeners = new();
    private Action<LogEntry>[] _snapshot = [];
    private StreamWriter? _file;
    private string? _filePath;

    /// <summary>Writes lines to standard output as well (on unless turned off, for tests).</summary>
    public bool ToConsole { get; set; } = true;

    public void Info(string message, GameObject? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, GameObject? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, GameObject? context = null) => Write(LogLevel.Error, message, context);

    public void Exception(Exception exception, GameObject? context = null) =>
        Write(LogLevel.Error, exception.ToString(), context);

    /// <summary>Adds a listener that receives every later line (on the thread that logged it).</summary>
    public void AddListener(Action<LogEntry> listener)
    {
        lock (_gate)
        {
            _listeners.Add(listener);
            _snapshot = _listeners.ToArray();
        }
    }

    public void RemoveListener(Action<LogEntry> listener)
    {
        lock (_gate)
        {
            _listeners.Remove(listener);
            _snapshot = _listeners.ToArray();
        }
    }

    /// <summary>Appends every later line to <paramref name="path"/> (the folder is created).</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            CloseFile();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
            _filePath = path;
        }
    }

    public void Write(LogLevel level, string message, GameObject? context)
    {
        var entry = new LogEntry(level, message, context);
        var line = Format(entry);
        lock (_gate)
        {
            if (ToConsole) WriteConsole(level, line);
            if (_file is not null) WriteFile(line);
        }
        foreach (var listener in _snapshot) Notify(listener, entry);
    }

    private void WriteConsole(LogLevel level, string line)
    {
        try
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            ToConsole = false;
            ReportSwitchedOff("the console", e);
        }
    }

    private void WriteFile(string line)
    {
        try
        {
            _file!.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var path = _filePath;
            CloseFile();
            ReportSwitchedOff($"the log file {path}", e);
        }
    }

    private void Notify(Action<LogEntry> listener, LogEntry entry)
    {
        try
        {
            listener(entry);
        }
        catch (Exception e)
        {
            bool removed;
            lock (_gate)
            {
                removed = _listeners.Remove(listener);
                _snapshot = _listeners.ToArray();
            }
            if (removed) ReportSwitchedOff($"the listener {listener.Method.DeclaringType?.FullName}.{listener.Method.Name}", e);
        }
    }

    /// <summary>Standard error is the one place left to say it; if that fails too, the caller still goes on.</summary>
    private static void ReportSwitchedOff(string output, Exception failure)
    {
        try
        {
            Console.Error.WriteLine($"Log output {output} failed ({failure.GetType().Name}: {failure.Message.ReplaceLineEndings(" ")}) and is switched off; the other log outputs go on.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Nothing left to write to.
        }
    }

    /// <summary>Closes the file; a close that cannot flush (the disk that failed the write) loses only the unwritten line.</summary>
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The handle is released by the dispose all the same.
        }
    }

    public static string Format(LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        return entry.Context is null ? prefix + entry.Message : $"{prefix}{entry.Message} (on '{entry.Context.Name}')";
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}
