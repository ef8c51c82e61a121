/*
 * Checks the service that ties the framework to the engine's frame loop: its host object, its
 * update events, the main-thread queue it pumps and the application notifications it forwards. The
 * constructor makes and initialises a service on a headless engine, and each test then steps
 * frames and compares what was recorded. Work meant for the queue is posted from a worker thread,
 * since a call made on the main thread runs at once and would not show when the pump happens.
 */
using Driftwell.Engine;
using Velmora.Host;
using Velmora.Utility;

namespace Velmora.Tests.Threading;

[Collection(FrameworkStatics.Name)]
public sealed class FrameHostServiceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the thread queue is reset and the
    /// main thread recorded before the service is created.
    /// </summary>
    private readonly HostScope _scope = new();
    private readonly HeadlessEngine _engine = new();
    private readonly FrameHostService _host;

    public FrameHostServiceTests()
    {
        _host = new FrameHostService(_engine.Engine);
        _host.Initialize();
    }

    public void Dispose()
    {
        // Torn down in reverse order, so the engine ends while the scope's host is still current.
        _engine.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void Creation_PumpsOnce_SoMainThreadCallsDoNotWarn()
    {
        // The scope has reset the queue to never pumped and no frame has run, so this can only
        // come from setting up the service.
        Assert.True(ThreadUtility.WasDispatched);
        ThreadUtility.ExecuteOnMainThread(() => { });
        Assert.DoesNotContain(ThreadUtility.NeverDispatchedWarning, _scope.Messages);
    }

    [Fact]
    public void Initialize_MakesAHostObjectThatSurvivesSceneLoads_DeinitializeDestroysIt()
    {
        _engine.Engine.LoadScene("another", _ => { });
        var hostObject = _engine.Engine.Find(FrameHostService.HostObjectName);
        Assert.NotNull(hostObject);
        Assert.Same(_host.Behaviour, hostObject.GetComponent<FrameHostBehaviour>());
        Assert.True(_host.IsInitialized);

        var disabled = 0;
        _host.Disable += () => disabled++;
        _host.Deinitialize();
        // The host object is looked for only after another frame, so its destruction need not be
        // finished inside Deinitialize.
        _engine.Frames(1);

        Assert.Null(_engine.Engine.Find(FrameHostService.HostObjectName));
        Assert.False(_host.IsInitialized);
        Assert.Equal(1, disabled);
    }

    [Fact]
    public void WorkerCallbacks_RunInTheNextFrame_AfterThatFramesUpdateListeners()
    {
        var order = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        var frame = 0;
        _host.UpdateEvent += () => order.Add($"update {frame}");
        _host.LateUpdateEvent += () =>
        {
            order.Add($"late {frame}");
            if (frame == 1) QueueFromWorker(order, () => $"callback queued in late {frame}, ran in {frame}", mainThread);
        };

        QueueFromWorker(order, () => $"callback queued before 1, ran in {frame}", mainThread);
        frame = 1;
        _engine.Frames(1);
        frame = 2;
        _engine.Frames(1);

        // The texts are built when a callback runs, not when it is queued. The callback queued
        // during late 1 therefore reads "queued in late 2", as frame is 2 by then.
        Assert.Equal(
        [
            "update 1", "callback queued before 1, ran in 1", "late 1",
            "update 2", "callback queued in late 2, ran in 2", "late 2",
        ], order);
    }

    /// <summary>
    /// Joining the worker guarantees that the callback is queued before this returns, so the caller
    /// knows which frame has to run it.
    /// </summary>
    private static void QueueFromWorker(List<string> order, Func<string> text, int mainThread)
    {
        var worker = new Thread(() => ThreadUtility.ExecuteOnMainThread(() =>
        {
            // A failure here is thrown inside the pump and not in the test, but it skips the Add
            // below, so the final comparison of the order still fails.
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            order.Add(text());
        }));
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndTheFrameGoesOn()
    {
        var ran = new List<string>();
        _host.LateUpdateEvent += () => ran.Add("late");
        // Both callbacks come from one worker, which fixes their order: the throwing one runs
        // first.
        var worker = new Thread(() =>
        {
            ThreadUtility.ExecuteOnMainThread(() => throw new InvalidOperationException("callback broke"));
            ThreadUtility.ExecuteOnMainThread(() => ran.Add("after the broken one"));
        });
        worker.Start();
        worker.Join();

        _engine.Frames(1);
        _engine.Frames(1);

        // The second frame adds only "late", which shows that the batch with the failure is not
        // run again.
        Assert.Equal(["after the broken one", "late", "late"], ran);
        Assert.Single(_engine.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("callback broke"));
    }

    [Fact]
    public void ApplicationNotifications_AreForwarded()
    {
        var seen = new List<string>();
        _host.ApplicationPause += p => seen.Add($"pause {p}");
        _host.ApplicationFocus += f => seen.Add($"focus {f}");
        _host.ApplicationQuit += () => seen.Add("quit");
        _engine.Frames(1);

        _engine.Engine.SetPaused(true);
        _engine.Engine.SetFocused(false);
        _engine.Engine.SetPaused(false);
        _engine.Engine.Quit();

        Assert.Equal(["pause True", "focus False", "pause False", "quit"], seen);
    }

    [Fact]
    public void MadeByTheRegistry_FindsTheEngineThroughTheHost()
    {
        using var other = new HeadlessEngine();
        // The service made without an engine takes the one of the current host, so the host has to
        // be replaced first. The scope's Dispose puts back the host that was current before the
        // test.
        HostEnvironment.Current = new EngineHost(other.Engine, developmentBuild: false);
        var service = new FrameHostService();

        service.Initialize();

        Assert.NotNull(other.Engine.Find(FrameHostService.HostObjectName));
        service.Deinitialize();
    }
}
