using Velmora.Host;

namespace Velmora.Utility;

/// <summary>
/// A wait in real (unscaled) seconds on the engine's clock, through the frame host: it ends on the main
/// thread at the frame the time has passed, so a replay sees it end at the same frame every run.
/// Without a frame host (a framework run without an engine) a plain timer serves.
/// </summary>
public static class RealtimeDelay
{
    public static Task Wait(float seconds)
    {
        if (Core.GetService<IFrameHostService>() is not { } frameHost) return Task.Delay(TimeSpan.FromSeconds(seconds));
        var done = new TaskCompletionSource();
        frameHost.InvokeAfterRealtime(done.SetResult, seconds);
        return done.Task;
    }
}
