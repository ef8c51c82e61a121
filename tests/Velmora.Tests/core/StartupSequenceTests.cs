/*
 * Follows a core through start, stop and shut-down and checks the order of the steps, including
 * requests that arrive in the middle of one. StartupOutcome.Start begins a start-up, and three
 * fixtures can leave a step open: HeldRemoteConfigHandler before the services start, GammaService
 * during the start, and SlowStopService during the stop. A test looks at the core's flags while
 * the step is open, then completes it by hand and checks the end state. What it calls for this is
 * kept in static members, so Starts and PendingStop are reset before use.
 */
using Velmora.Tests.Configuration.Fixtures;
using Velmora.Tests.Host;

namespace Velmora.Tests.Configuration;

/// <summary>
/// The order of a start-up and a stop as the framework reports it, the remote configuration handler that
/// may hold the services back, calls made while a start or a stop is under way, and shut-down.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class StartupSequenceTests
{
    private static readonly string Alpha = typeof(AlphaService).FullName!;
    private static readonly string Beta = typeof(BetaService).FullName!;

    /// <summary>
    /// For a handler named H and wait true this gives
    /// {"servicesFacade":{"remoteConfigHandlerTypeName":"H","waitForRemoteConfig":true}}.
    /// </summary>
    private static string RemoteHandler(string typeName, bool wait) =>
        $$$"""{"servicesFacade":{"remoteConfigHandlerTypeName":"{{{typeName}}}","waitForRemoteConfig":{{{(wait ? "true" : "false")}}}}}""";

    /// <summary>The start-up's and the stop's lines, timings cut to their names (the defaulted configuration left out).</summary>
    private static List<string> SequenceLines(FrameworkScope scope) =>
        scope.Messages
            .Where(m => !m.StartsWith("Could not find property tree data", StringComparison.Ordinal))
            .Select(m => m.StartsWith("Execution of ", StringComparison.Ordinal) ? m[..(m.IndexOf(" ended.", StringComparison.Ordinal) + 7)] : m)
            .ToList();

    [Fact]
    public void StartAndStop_LogEachStepInOrder()
    {
        using var scope = new FrameworkScope();
        var core = StartupOutcome.Start(scope, new StartupOutcome(), typeof(BetaService), typeof(AlphaService));
        core.Deinitialize();

        // Compares the whole list, so an added, missing or moved log line fails the test.
        // SequenceLines cuts a timing line right after " ended.", which keeps the measured time
        // out of the comparison. A service's own line comes after its timing, and core_init ends
        // after both services.
        Assert.Equal(
        [
            $"Will initialize service synchronously: {Alpha}",
            "Execution of core_service_init_AlphaService ended.",
            $"Initialize service of type '{Alpha}'",
            $"Will initialize service synchronously: {Beta}",
            "Execution of core_service_init_BetaService ended.",
            $"Initialize service of type '{Beta}'",
            "Execution of core_init ended.",
            $"'{nameof(NoCore)}' initialization finished with success.",
            $"Deinitializing Core class of type '{nameof(NoCore)}'",
            $"Deinitialize service of type '{Beta}'",
            $"Deinitialize service of type '{Alpha}'",
        ], SequenceLines(scope));
    }

    [Fact]
    public void RemoteConfigHandler_WithWait_HoldsTheServicesUntilItReports_Once()
    {
        using var scope = new FrameworkScope(RemoteHandler(typeof(HeldRemoteConfigHandler).FullName!, wait: true));
        // The count is static and has to begin at zero for the exact numbers checked below.
        HeldRemoteConfigHandler.Starts = 0;
        var outcome = new StartupOutcome();
        var core = StartupOutcome.Start(scope, outcome, typeof(AlphaService));

        Assert.IsType<HeldRemoteConfigHandler>(core.RemoteConfigHandler);
        Assert.Equal(1, HeldRemoteConfigHandler.Starts);
        // The core counts as initializing although no service has been started, because waiting
        // for the handler is already part of start-up.
        Assert.True(core.IsInitializing);
        Assert.Null(outcome.Result);
        Assert.Empty(Journal.Entries);

        var downloaded = Assert.IsType<Action>(HeldRemoteConfigHandler.Pending);
        downloaded();
        // The second report has to be ignored. If it released the services again, Alpha would
        // appear twice in the journal and in the log.
        downloaded();

        Assert.True(outcome.Result);
        Assert.Equal(["init AlphaService"], Journal.Entries);
        Assert.Single(scope.Messages, m => m == $"Initialize service of type '{Alpha}'");

        // Started again after a stop, the framework keeps the handler it made.
        var handler = core.RemoteConfigHandler;
        core.Deinitialize();
        // With the wait still configured, this start is held too. The test needs only the handler,
        // so it does not release it.
        core.Initialize();
        Assert.Same(handler, core.RemoteConfigHandler);
        // The kept handler is started again with each start-up, so the count rises to 2 although
        // no new handler was made.
        Assert.Equal(2, HeldRemoteConfigHandler.Starts);
    }

    [Fact]
    public void RemoteConfigHandler_WithoutWait_IsStartedButTheServicesDoNotWait()
    {
        using var scope = new FrameworkScope(RemoteHandler(typeof(HeldRemoteConfigHandler).FullName!, wait: false));
        HeldRemoteConfigHandler.Starts = 0;
        var outcome = new StartupOutcome();
        // Without the wait, start-up has finished when this returns, although the handler has not
        // reported yet.
        StartupOutcome.Start(scope, outcome, typeof(AlphaService));

        Assert.Equal(1, HeldRemoteConfigHandler.Starts);
        Assert.True(outcome.Result);
        // A report that comes after the services have started must not start them again, so the
        // journal keeps its single entry.
        HeldRemoteConfigHandler.Pending!();
        Assert.Equal(["init AlphaService"], Journal.Entries);
    }

    /// <summary>
    /// Three ways a handler cannot be used: no such type, a type that is not a handler, and a
    /// handler whose Start throws. The last text stops at the colon because the test compares only
    /// the beginning of the message.
    /// </summary>
    public static TheoryData<string, string> UnusableHandlers => new()
    {
        { "No.Such.Handler", "Remote config handler 'No.Such.Handler' was not found or is not an IRemoteConfigHandler; services start without it." },
        { typeof(AlphaService).FullName!, $"Remote config handler '{typeof(AlphaService).FullName}' was not found or is not an IRemoteConfigHandler; services start without it." },
        { typeof(ThrowingRemoteConfigHandler).FullName!, $"Remote config handler '{typeof(ThrowingRemoteConfigHandler).FullName}' failed to start:" },
    };

    [Theory]
    [MemberData(nameof(UnusableHandlers))]
    public void RemoteConfigHandler_ThatCannotRun_IsReported_AndTheServicesStartWithoutWaiting(string typeName, string logged)
    {
        // Waiting is switched on deliberately. A handler that never runs can never report, so
        // start-up would hang if the wait were still honoured.
        using var scope = new FrameworkScope(RemoteHandler(typeName, wait: true));
        var outcome = new StartupOutcome();
        StartupOutcome.Start(scope, outcome, typeof(AlphaService));

        Assert.True(outcome.Result);
        Assert.Equal(["init AlphaService"], Journal.Entries);
        Assert.Contains(scope.Messages, m => m.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Initialize_WhileInitializing_IsRefused_AndStartsNothingTwice()
    {
        using var scope = new FrameworkScope();
        var outcome = new StartupOutcome();
        // Gamma keeps start-up open until Finish is called, which leaves room for the second
        // request. The two services are unrelated and start in the order listed.
        var core = StartupOutcome.Start(scope, outcome, typeof(GammaService), typeof(AlphaService));
        var gamma = GammaService.Last;

        core.Initialize();

        Assert.Contains("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized.", scope.Messages);
        // Last is replaced whenever a GammaService starts, so the same instance means that the
        // refused request started no other.
        Assert.Same(gamma, GammaService.Last);
        // The first start-up still completes normally and reports success once, so the refusal has
        // not disturbed it.
        gamma!.Finish(true);
        Assert.True(outcome.Result);
        Assert.Equal(["start GammaService", "init AlphaService"], Journal.Entries);
        Assert.Equal((0, 1), (outcome.Failed, outcome.Succeeded));
    }

    [Fact]
    public void Deinitialize_WhileDeinitializing_IsRefused_AndTheFirstStopStillCallsBack()
    {
        using var scope = new FrameworkScope();
        SlowStopService.PendingStop = null;
        var core = StartupOutcome.Start(scope, new StartupOutcome(), typeof(AlphaService), typeof(SlowStopService));
        var first = 0;
        var second = 0;
        // Stays open, because SlowStopService is stopped first and holds on to its callback.
        core.Deinitialize(() => first++);

        core.Deinitialize(() => second++);

        Assert.Contains("Core is being deinitialized. Cannot start another deinitialization process until current one is finished.", scope.Messages);
        SlowStopService.PendingStop!();
        // The callback of the refused request is dropped and not queued: it does not run even when
        // the first stop ends.
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(["init AlphaService", "deinit AlphaService"], Journal.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShutDown_IsFlaggedUntilTheLastServiceStops_AndDropsTheInstancesWhenAsked(bool clearServiceInstances)
    {
        using var scope = new FrameworkScope();
        SlowStopService.PendingStop = null;
        var core = StartupOutcome.Start(scope, new StartupOutcome(), typeof(AlphaService), typeof(SlowStopService));
        // Kept to compare with the instance after the restart, which shows whether the services
        // were built anew.
        var alpha = core.GetService<IAlphaService>();
        var calls = 0;

        core.ShutDown(clearServiceInstances, () => calls++);

        // Still set after ShutDown has returned, because SlowStopService has not stopped yet.
        Assert.True(core.IsShuttingDown);
        SlowStopService.PendingStop!();
        Assert.False(core.IsShuttingDown);
        Assert.False(core.IsInitialized);
        Assert.Equal(1, calls);
        // With clearing the list is emptied; without it both Alpha and SlowStopService stay,
        // stopped but ready for another start.
        Assert.Equal(clearServiceInstances ? 0 : 2, core.Services.Count);
        Assert.Equal(clearServiceInstances, core.GetService<IAlphaService>() is null);

        var again = new StartupOutcome();
        // Both services finish starting within this call, so the result can be read at once.
        core.Initialize(r => again.Result = r);
        Assert.True(again.Result);
        // After clearing, the restart has to create a new Alpha; without clearing it has to reuse
        // the old one.
        Assert.Equal(clearServiceInstances, !ReferenceEquals(alpha, core.GetService<IAlphaService>()));
    }

    [Fact]
    public void ShutDown_OfAStoppedCore_IsRefused_AndLeavesNoShutDownFlag()
    {
        using var scope = new FrameworkScope();
        var core = new Velmora.CoreInitializer(typeof(NoCore), () => []);
        var calls = 0;

        core.ShutDown(clearServiceInstances: true, () => calls++);

        // The flag must not stay set after a refusal, since no service is left whose stop would
        // clear it.
        Assert.False(core.IsShuttingDown);
        // A refused shut-down does not call back, so a caller that waits for the callback has to
        // make sure the core is initialized first.
        Assert.Equal(0, calls);
        Assert.Contains("Cannot start deinitialization process until Core is initialized.", scope.Messages);
    }
}
