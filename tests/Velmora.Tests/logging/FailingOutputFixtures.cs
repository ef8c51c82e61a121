using Driftwell.Engine;
using Velmora.FilteredLogger;

namespace Velmora.Tests.Logging;

/// <summary>A stream on a full disk: every write fails the way a file on a full disk does.</summary>
public sealed class FullDiskStream : Stream
{
    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => 0;

    public override long Position { get => 0; set { } }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
}

/// <summary>An output that writes its lines to a file on a full disk, counting how often it was asked.</summary>
public sealed class FullDiskOutput : ILoggerOutput
{
    private readonly StreamWriter _writer = new(new FullDiskStream()) { AutoFlush = true };
    private int _attempts;

    public int Attempts => Volatile.Read(ref _attempts);

    public void Log(string message, uint priority, Severity severity, GameObject? context) => Log(message, priority, severity);

    public void Log(string message, uint priority, Severity severity)
    {
        Interlocked.Increment(ref _attempts);
        _writer.WriteLine(message);
    }
}

/// <summary>An output whose constructor fails.</summary>
public sealed class UnbuildableOutput : ILoggerOutput
{
    public UnbuildableOutput() => throw new InvalidOperationException("no device for this output");

    public void Log(string message, uint priority, Severity severity, GameObject? context)
    {
    }

    public void Log(string message, uint priority, Severity severity)
    {
    }
}

/// <summary>
/// A loader whose constructor fails. Generic, so the type table (which holds only open definitions) never
/// offers it to the process-wide logger of the other tests; the tests hand it over closed.
/// </summary>
public sealed class UnbuildableLoader<T> : ILoggerOutputConfigLoader
{
    public UnbuildableLoader() => throw new InvalidOperationException("settings store unavailable");

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom
    {
        add { }
        remove { }
    }

    public bool AutogenerateCategories => false;

    public ILoggerOutputConfig? Load() => null;
}
