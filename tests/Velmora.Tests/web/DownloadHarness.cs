using Velmora.Web;

namespace Velmora.Tests.Web;

/// <summary>One server for the whole test class.</summary>
public sealed class LoopbackServerFixture : IAsyncLifetime
{
    public LoopbackServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>Records the events of one request, in order, from whatever thread raises them.</summary>
internal sealed class DownloadRecorder
{
    private readonly object _gate = new();
    private readonly List<string> _events = new();
    private readonly List<float> _progress = new();
    private readonly TaskCompletionSource _executed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<(long Bytes, TaskCompletionSource Reached)> _byteWaits = new();
    private long _received;
    private long _clientReceived;

    public DownloadRecorder(FileDownloadRequest request)
    {
        Request = request;
        request.DownloadProgressChanged += () => Add("DownloadProgressChanged");
        request.DownloadProgressChangedTo += p =>
        {
            lock (_gate) _progress.Add(p);
            FirstProgress.TrySetResult();
        };
        // The client reports bytes before the request sees the report; a wait on bytes completes only once
        // the request has seen them too, so a test that then moves the clock finds the stall count reset.
        request.request.DownloadProgressChanged += (received, _, _) => Volatile.Write(ref _clientReceived, received);
        request.DownloadProgressChanged += () => OnReceived(Volatile.Read(ref _clientReceived));
        request.Succeded += () => Add("Succeded");
        request.Failed += () => Add("Failed");
        request.Executed += () =>
        {
            Add("Executed");
            _executed.TrySetResult();
        };
    }

    public FileDownloadRequest Request { get; }

    public TaskCompletionSource FirstProgress { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The outcome events (progress left out).</summary>
    public List<string> Outcome
    {
        get
        {
            lock (_gate) return _events.Where(e => e != "DownloadProgressChanged").ToList();
        }
    }

    public List<float> Progress
    {
        get
        {
            lock (_gate) return _progress.ToList();
        }
    }

    public Task Executed => _executed.Task;

    public async Task<DownloadRecorder> RunAsync(TimeSpan? limit = null)
    {
        Request.StartDownload();
        await Executed.WaitAsync(limit ?? TimeSpan.FromSeconds(30));
        return this;
    }

    /// <summary>Completes once the request has seen <paramref name="bytes"/> received.</summary>
    public Task ReceivedAsync(long bytes)
    {
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_received >= bytes) return Task.CompletedTask;
            _byteWaits.Add((bytes, reached));
        }
        return reached.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    private void OnReceived(long received)
    {
        List<TaskCompletionSource> reached;
        lock (_gate)
        {
            _received = Math.Max(_received, received);
            reached = _byteWaits.Where(w => w.Bytes <= _received).Select(w => w.Reached).ToList();
            _byteWaits.RemoveAll(w => w.Bytes <= _received);
        }
        foreach (var done in reached) done.TrySetResult();
    }

    private void Add(string name)
    {
        lock (_gate) _events.Add(name);
    }
}
