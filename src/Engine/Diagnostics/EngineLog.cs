namespace Driftwell.Engine;

/// <summary>
/// The engine log: info, warning and error lines, each with an optional linked object. Lines go to every
/// listener (the console and the log file in the persistent folder, by default) and may come from any thread.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<Action<LogEntry>> _listeners = new();
    private Action<LogEntry>[] _snapshot = [];
    private StreamWriter? _file;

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
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }
    }

    public void Write(LogLevel level, string message, GameObject? context)
    {
        var entry = new LogEntry(level, message, context);
        var line = Format(entry);
        lock (_gate)
        {
            if (ToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            _file?.WriteLine(line);
        }
        foreach (var listener in _snapshot) listener(entry);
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
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
