namespace Velmora.Web;

/// <summary>One exchange's place in the order answers resume in (see <see cref="ResponseRelease"/>).</summary>
public sealed class ReleaseTicket
{
    private readonly ManualResetEventSlim? _arrived;
    private Action? _continuation;
    private int _released;

    internal ReleaseTicket(int? dueFrame)
    {
        DueFrame = dueFrame;
        if (dueFrame is not null) _arrived = new ManualResetEventSlim(false);
    }

    /// <summary>The frame a held answer resumes at; null when answers resume at the next pump.</summary>
    public int? DueFrame { get; }

    /// <summary>Hands the exchange's continuation over; only the first call counts. Any thread.</summary>
    public void Release(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        if (_arrived is null)
        {
            ResponseRelease.OnMainThread(continuation);
            return;
        }
        Volatile.Write(ref _continuation, continuation);
        _arrived.Set();
    }

    /// <summary>Waits (at most <paramref name="limit"/>) for the continuation; null when it did not come.</summary>
    internal Action? Await(TimeSpan limit)
    {
        if (_arrived is null) return null;
        return _arrived.Wait(limit) ? Volatile.Read(ref _continuation) : null;
    }
}
