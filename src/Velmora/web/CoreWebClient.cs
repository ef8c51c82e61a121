using System.Net;
using System.Net.Http.Headers;

namespace Velmora.Web;

/// <summary>
/// Streams one HTTP GET at a time into a file, reporting progress per chunk, with a timeout that limits
/// the wait for the response headers and for every single read (not the whole transfer, so a slow but
/// steady download is never cut), cancellation, and the last response's status and headers.
/// </summary>
/// <remarks>
/// The file it writes is deleted again when the transfer fails or is cancelled. Progress and completion
/// are reported on the thread the transfer happens to run on.
/// </remarks>
public sealed partial class CoreWebClient : IDisposable
{
    /// <summary>The default <see cref="timeout"/> in milliseconds.</summary>
    public const int DefaultTimeout = 60000;

    private const int ChunkSize = 81920;

    private CancellationTokenSource? _cancellation;
    private volatile bool _userCancelled;
    private int _busy;
    private int _timeout = DefaultTimeout;
    private TimeProvider _timeProvider = TimeProvider.System;

    public CoreWebClient() { }

    public CoreWebClient(int timeout) => this.timeout = timeout;

    /// <summary>Milliseconds to wait for the response headers and for each read of the body.</summary>
#pragma warning disable IDE1006 // the framework's own name for it
    public int timeout
#pragma warning restore IDE1006
    {
        get => _timeout;
        set => _timeout = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(timeout), value, "The timeout must be a positive number of milliseconds.");
    }

    /// <summary>The clock of the timeouts; set it before a transfer starts (tests give a clock they move).</summary>
    public TimeProvider TimeProvider
    {
        get => _timeProvider;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (IsBusy) throw new InvalidOperationException("The clock of a web client cannot change while it is downloading.");
            _timeProvider = value;
        }
    }

    /// <summary>HTTP status of the last response (0 before any response arrived).</summary>
    public int StatusCode { get; private set; }

    /// <summary>Headers of the last response (and of its content), or null before any response arrived.</summary>
    public HttpResponseHeaders? ResponseHeaders { get; private set; }

    public HttpContentHeaders? ResponseContentHeaders { get; private set; }

    /// <summary>A transfer is running.</summary>
    public bool IsBusy => Volatile.Read(ref _busy) != 0;

    /// <summary>Bytes received so far, the total (-1 when the server gave none) and the whole percentage.</summary>
    public event Action<long, long, int>? DownloadProgressChanged;

    /// <summary>The transfer ended: its error (null on success) and whether it was cancelled.</summary>
    public event Action<Exception?, bool>? DownloadFileCompleted;

    /// <summary>Starts streaming <paramref name="address"/> into <paramref name="path"/> and returns at once.</summary>
    public void DownloadFileAsync(Uri address, string path) => DownloadFileAsync(address, path, null);

    /// <summary>
    /// The same, into the open file <paramref name="into"/> gives once the body comes, when it gives one (the
    /// caller's, which stays open: it must outlive the transfer, which ends with <see cref="DownloadFileCompleted"/>);
    /// into <paramref name="path"/> when it gives none.
    /// </summary>
    internal void DownloadFileAsync(Uri address, string path, Task<Microsoft.Win32.SafeHandles.SafeFileHandle?>? into)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Interlocked.Exchange(ref _busy, 1) != 0)
            throw new InvalidOperationException("This web client is already downloading; one client runs one transfer at a time.");
        _userCancelled = false;
        // The system clock goes through the source's own timer: the provider's path measured some 35 µs
        // more per download (bench/Web).
        var cancellation = _timeProvider == TimeProvider.System
            ? new CancellationTokenSource()
            : new CancellationTokenSource(System.Threading.Timeout.InfiniteTimeSpan, _timeProvider);
        _cancellation = cancellation;
        _ = RunAsync(address, path, into, cancellation);
    }

    /// <summary>Asks the running transfer to stop; it then completes as cancelled.</summary>
    public void CancelAsync()
    {
        if (!IsBusy) return;
        _userCancelled = true;
        try
        {
            _cancellation?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer finished meanwhile.
        }
    }

    public void Dispose() => CancelAsync();

    private async Task RunAsync(Uri address, string path, Task<Microsoft.Win32.SafeHandles.SafeFileHandle?>? into, CancellationTokenSource cancellation)
    {
        Exception? error = null;
        var cancelled = false;
        try
        {
            await TransferAsync(address, path, into, cancellation).ConfigureAwait(false);
        }
        catch (Exception) when (_userCancelled)
        {
            cancelled = true;
        }
        catch (Exception e) when (cancellation.IsCancellationRequested)
        {
            // Our own timer cancelled it: the server went quiet for longer than the timeout.
            error = new TimeoutException($"No data arrived for {timeout} ms.", e);
        }
        catch (Exception e)
        {
            error = e;
        }

        if (error is not null || cancelled) DeletePartial(path);
        _cancellation = null;
        cancellation.Dispose();
        Volatile.Write(ref _busy, 0);
        DownloadFileCompleted?.Invoke(error, cancelled);
    }

    private static void DeletePartial(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // Leave it: the name is the caller's temporary one, never the destination.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
