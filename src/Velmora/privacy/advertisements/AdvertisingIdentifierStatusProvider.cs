namespace Velmora.Advertisements;

/// <summary>
/// Base of the platform providers: one platform request at a time, shared by everyone who asks while it
/// runs; a call after the answer starts a new one. A platform that does not answer in time is answered
/// for it: supported, no identifier, an error text saying so.
/// </summary>
public abstract class AdvertisingIdentifierStatusProvider
{
    public const string TimedOutMessage = "The device did not answer the advertising identifier request in time.";

    private readonly object _gate = new();
    private bool isGettingAdvertisingIdentifierStatus;
    private TaskCompletionSource<IAdvertisingIdentifierStatus>? taskCompletionSource;

    protected AdvertisingIdentifierStatusProvider()
        : this(TimeProvider.System, AdvertisementsConfigNode.CurrentPlatformAnswerTimeout)
    {
    }

    protected AdvertisingIdentifierStatusProvider(TimeProvider time, Func<TimeSpan> timeout)
    {
        Time = time ?? throw new ArgumentNullException(nameof(time));
        Timeout = timeout ?? throw new ArgumentNullException(nameof(timeout));
    }

    protected TimeProvider Time { get; }

    protected Func<TimeSpan> Timeout { get; }

    /// <summary>True between a platform request and its answer.</summary>
    public bool IsGettingAdvertisingIdentifierStatus
    {
        get
        {
            lock (_gate) return isGettingAdvertisingIdentifierStatus;
        }
    }

    public Task<IAdvertisingIdentifierStatus> GetAdvertisingIdentifierStatus()
    {
        TaskCompletionSource<IAdvertisingIdentifierStatus> completion;
        lock (_gate)
        {
            if (isGettingAdvertisingIdentifierStatus) return taskCompletionSource!.Task;
            isGettingAdvertisingIdentifierStatus = true;
            completion = new TaskCompletionSource<IAdvertisingIdentifierStatus>();
            taskCompletionSource = completion;
        }
        _ = AnswerIfLate(completion, Timeout());
        try
        {
            RequestAdvertisingIdentifierStatus();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("{0} request failed:\n{1}", GetType().Name, e);
            OnAdvertisingIdentifierStatusReceived(new AdvertisingIdentifierStatus("", e.Message, true));
        }
        return completion.Task;
    }

    /// <summary>The platform's answer: completes the running request.</summary>
    public void OnAdvertisingIdentifierStatusReceived(IAdvertisingIdentifierStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        TaskCompletionSource<IAdvertisingIdentifierStatus>? completion;
        lock (_gate)
        {
            completion = taskCompletionSource;
            taskCompletionSource = null;
            isGettingAdvertisingIdentifierStatus = false;
        }
        if (completion is not null) Velmora.Consent.MainThreadCompletion.SetResult(completion, status);
    }

    /// <summary>Asks the platform; the answer comes through <see cref="OnAdvertisingIdentifierStatusReceived"/>.</summary>
    protected abstract void RequestAdvertisingIdentifierStatus();

    private async Task AnswerIfLate(TaskCompletionSource<IAdvertisingIdentifierStatus> completion, TimeSpan timeout)
    {
        try
        {
            await completion.Task.WaitAsync(timeout, Time).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            lock (_gate)
            {
                if (!ReferenceEquals(taskCompletionSource, completion)) return;
                taskCompletionSource = null;
                isGettingAdvertisingIdentifierStatus = false;
            }
            Log.WarningFormat("{0} got no answer within {1} s; callers get an empty identifier.", GetType().Name, timeout.TotalSeconds);
            Velmora.Consent.MainThreadCompletion.SetResult<IAdvertisingIdentifierStatus>(completion, new AdvertisingIdentifierStatus("", TimedOutMessage, true));
        }
    }
}
