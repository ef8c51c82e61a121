using Velmora.Consent;
using Velmora.Tests.Host;
using Velmora.Utility;

namespace Velmora.Tests.Privacy;

/// <summary>
/// Where a privacy wait goes on: at once on the main thread (a replay's device answers there at fixed
/// frames, and its asks must go on in that same frame, not when the pool gets to them), else off the
/// answering thread.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class MainThreadCompletionTests
{
    [Fact]
    public async Task OnTheMainThread_TheWaitGoesOnBeforeTheAnswerReturns_OffItNotOnTheAnsweringThread()
    {
        ThreadUtility.SetMainThreadId();
        var main = new TaskCompletionSource<int>();
        var ranInline = false;
        var continued = main.Task.ContinueWith(_ => ranInline = true, TaskContinuationOptions.ExecuteSynchronously);

        MainThreadCompletion.SetResult(main, 1);

        Assert.True(ranInline);
        await continued;

        var other = new TaskCompletionSource<int>();
        var answering = 0;
        var continuedOn = other.Task.ContinueWith(_ => Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        var thread = new Thread(() =>
        {
            answering = Environment.CurrentManagedThreadId;
            MainThreadCompletion.SetResult(other, 2);
        });
        thread.Start();
        thread.Join();

        Assert.NotEqual(answering, await continuedOn.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
