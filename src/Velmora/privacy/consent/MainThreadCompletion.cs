using Velmora.Utility;

namespace Velmora.Consent;

/// <summary>
/// Completes the privacy parts' waits so that their continuations run where the answer arrived when
/// that is the main thread (at once, in the same frame: a replay, whose device answers on the main
/// thread at fixed frames, then sees the same frames every run) and on the pool otherwise, so that the
/// device's thread never runs framework code. The waits' sources are made without
/// <see cref="TaskCreationOptions.RunContinuationsAsynchronously"/> for this.
/// </summary>
public static class MainThreadCompletion
{
    /// <summary>Sets <paramref name="result"/> on <paramref name="completion"/>, inline on the main thread, else from the pool.</summary>
    public static void SetResult<T>(TaskCompletionSource<T> completion, T result)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (ThreadUtility.IsMainThread) completion.TrySetResult(result);
        else ThreadPool.QueueUserWorkItem(static state => state.completion.TrySetResult(state.result), (completion, result), preferLocal: false);
    }
}
