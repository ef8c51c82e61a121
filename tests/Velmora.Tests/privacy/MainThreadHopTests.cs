using Velmora.Consent;
using Velmora.Tests.Host;
using Velmora.Utility;

namespace Velmora.Tests.Privacy;

/// <summary>The hop a consent ask resumes through ends on the main thread, even when that thread has a synchronisation context (as a test host's has).</summary>
[Collection(FrameworkCollection.Name)]
public sealed class MainThreadHopTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAwaitOffTheMainThread_GoesOnOnTheMainThreadWhenItPumps(bool mainHasAContext)
    {
        ThreadUtility.ResetForTests();
        ThreadUtility.SetMainThreadId();
        var main = Environment.CurrentManagedThreadId;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainHasAContext ? new HostContext() : null);
        try
        {
            var resumedOn = 0;
            var hopped = Task.Run(async () =>
            {
                await MainThreadHop.Resume().ConfigureAwait(false);
                resumedOn = Environment.CurrentManagedThreadId;
            });
            for (var i = 0; i < 2000 && !hopped.IsCompleted; i++)
            {
                ThreadUtility.InvokeAwaitingCallbacks();
                SpinWait.SpinUntil(static () => false, 1);
            }
            Assert.True(hopped.IsCompleted);
            Assert.Equal(main, resumedOn);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            ThreadUtility.ResetForTests();
        }
    }

    // A context of its own type, as a test host installs: the default one does not stop inlining.
    private sealed class HostContext : SynchronizationContext;
}
