using Velmora.Utility;

namespace Velmora.Web;

/// <summary>
/// Downloads one remote file to a path on the device on a pool thread, with progress, a stall timeout,
/// cancellation and a <see cref="FileDownloaderStatusCode"/> outcome.
/// </summary>
/// <remarks>
/// The body is written to an unnamed file in the destination's folder (where the file system can make
/// one) or to a temporary name beside the destination, and named or moved into place only when the
/// transfer succeeded, so a failed, cancelled or timed-out download never leaves a partial file under the
/// destination's name. Events run on the thread where they happen, or on the main thread when
/// <see cref="DispatchEventsInMainThread"/> is set. Start a request once; read its fields after
/// <see cref="Executed"/>.
/// </remarks>
public sealed partial class FileDownloadRequest
{
    /// <summary>The step in which the transfer is watched for progress.</summary>
    internal const int WatchStepMilliseconds = 500;

    /// <summary>Copied into <see cref="DispatchEventsInMainThread"/> of every request made afterwards.</summary>
    public static bool DispatchEventsToMainThreadByDefault { get; set; }

#pragma warning disable IDE1006 // the framework's own names for them
    public readonly string fileUrl;

    /// <summary>The absolute destination (or, when it was refused, the path as given).</summary>
    public readonly string destinationPath;

    public readonly CoreWebClient request;
#pragma warning restore IDE1006

    private readonly string? _refusal;
    private int _started;
    private int _finished;
    private volatile bool _cancelRequested;
    private volatile bool _completed;
    private int _watchSteps;
    private ITimer? _watchdog;
    private int _watchLimit;
    private readonly Lock _unnamedGate = new();
    private Microsoft.Win32.SafeHandles.SafeFileHandle? _unnamed;
    private bool _transferEnded;

    /// <summary>Downloads <paramref name="fileUrl"/> to the absolute <paramref name="destinationPath"/>.</summary>
    public FileDownloadRequest(string fileUrl, string destinationPath)
        : this(fileUrl, destinationPath, TargetDirectory.Global, CoreWebClient.DefaultTimeout) { }

    public FileDownloadRequest(string fileUrl, string destinationPath, int timeout)
        : this(fileUrl, destinationPath, TargetDirectory.Global, timeout) { }

    /// <summary>Downloads to <paramref name="destinationPath"/>, relative to <paramref name="targetDirectory"/> unless that is <see cref="TargetDirectory.Global"/>.</summary>
    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory)
        : this(fileUrl, destinationPath, targetDirectory, CoreWebClient.DefaultTimeout) { }

    /// <summary>Downloads into <paramref name="targetDirectory"/> under the last segment of the URL.</summary>
    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory)
        : this(fileUrl, targetDirectory, CoreWebClient.DefaultTimeout) { }

    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory, int timeout)
        : this(fileUrl, NameFromUrl(fileUrl), targetDirectory, timeout) { }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory, int timeout)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        ArgumentNullException.ThrowIfNull(destinationPath);
        this.fileUrl = fileUrl;
        request = new CoreWebClient(timeout);
        DispatchEventsInMainThread = DispatchEventsToMainThreadByDefault;
        if (DownloadPaths.TryResolve(destinationPath, targetDirectory, out var full, out var refusal))
        {
            this.destinationPath = full;
        }
        else
        {
            this.destinationPath = destinationPath;
            _refusal = refusal;
        }
        TemporaryPath = NewTemporaryPath(this.destinationPath);
    }

    /// <summary>Progress changed; the argument is the new <see cref="DownloadProgress"/>.</summary>
    public event Action<float>? DownloadProgressChangedTo;

    public event Action? DownloadProgressChanged;

    public event Action? Succeded;

    public event Action? Failed;

    /// <summary>Raised once the request has ended, after <see cref="Succeded"/> or <see cref="Failed"/>.</summary>
    public event Action? Executed;

    /// <summary>From 0 to 1.</summary>
    public float DownloadProgress { get; private set; }

    /// <summary>Replace an existing destination file instead of failing with <see cref="FileDownloaderStatusCode.FileAlreadyExist"/>.</summary>
    public bool OverwriteIfExists { get; set; }

    public bool Completed => _completed;

    /// <summary>The failure's text; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>A <see cref="FileDownloaderStatusCode"/> value.</summary>
    public int StatusCode { get; private set; }

    public bool DispatchEventsInMainThread { get; set; }

    /// <summary>
    /// The clock of the stall timeout and of the client's own timeouts (the system clock unless set); set
    /// it before <see cref="StartDownload"/>.
    /// </summary>
    public TimeProvider TimeProvider
    {
        get => request.TimeProvider;
        set => request.TimeProvider = value;
    }

    /// <summary>
    /// The temporary file the body is written to before it is moved to <see cref="destinationPath"/>. Each
    /// request has its own, so requests racing for one destination never write into each other's file.
    /// </summary>
    internal string TemporaryPath { get; }

    /// <summary>
    /// The absolute name the finished file is moved to instead of <see cref="destinationPath"/>, chosen once
    /// the response is in (its headers can name it); read on the transfer's thread, set before the start.
    /// Saves a caller that renames the file anyway a second move through the folder.
    /// </summary>
    internal Func<string>? FinalPath { get; set; }

    /// <summary>
    /// The body arrives in an unnamed file where the file system can make one (the default), else under
    /// <see cref="TemporaryPath"/>; set before the start.
    /// </summary>
    internal bool UnnamedBody { get; set; } = true;

    /// <summary>
    /// Run on the transfer's pool thread once the request is out, while the answer is awaited: work of the
    /// caller's that can go on meanwhile without a thread of its own. Set before the start.
    /// </summary>
    internal Action? TransferStarted { get; set; }

    /// <summary>Asks a started transfer to stop; it then fails with <see cref="FileDownloaderStatusCode.WebRequestCanceled"/>.</summary>
    public void CancelDownload()
    {
        if (Volatile.Read(ref _started) == 0) return;
        _cancelRequested = true;
        request.CancelAsync();
    }

    private static string NameFromUrl(string? fileUrl)
    {
        if (fileUrl is null) return "";
        if (!Uri.TryCreate(fileUrl, UriKind.Absolute, out var uri)) return "";
        var segments = uri.Segments;
        return segments.Length == 0 ? "" : Uri.UnescapeDataString(segments[^1]);
    }
}
