/*
 * Checks the ways a start-up can fail and how a started core is stopped again.
 * StartupOutcome.Start runs an initializer over the listed types and records the callback's result
 * and the number of success and failure events, which the tests compare with the core's flags, the
 * Journal and the log. AlphaService stands last in the failing lists, so an empty journal shows
 * that start-up went no further. The exception policy and SlowStopService.PendingStop are static,
 * so the tests using them reset them.
 */
using Velmora.Diagnostics;
using Velmora.Initialization;
using Velmora.Tests.Configuration.Fixtures;
using Velmora.Tests.Host;

namespace Velmora.Tests.Configuration;

/// <summary>
/// How start-up ends when it cannot succeed, what the ignore list excuses, the exception policy of the
/// configuration, and stopping the services again.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class StartupFailureTests
{
    [ServiceIdentifyingType]
    private interface INeedsAnonymous : ICoreService
    {
    }

    /// <summary>
    /// Shared by the two asynchronous failing services below. Each test lists just one of them, so
    /// the identity stays unambiguous.
    /// </summary>
    [ServiceIdentifyingType]
    private interface IAsyncFailing : ICoreService
    {
    }

    /// <summary>Requires a class that is a service but is never set up (it has no identity).</summary>
    [RequiredServices(typeof(AnonymousService))]
    private sealed class NeedsOnlyAnonymousService : JournalService, INeedsAnonymous
    {
    }

    /// <summary>An asynchronous service whose failure fails start-up; it reports the failure at once.</summary>
    [ServiceInitializationConfiguration(true)]
    private sealed class FailingAsyncService : AsyncCoreService, IAsyncFailing
    {
        /// <summary>
        /// The failure is reported from inside this call, so the initializer has to cope with an
        /// outcome that arrives before Initialize has returned.
        /// </summary>
        public override void Initialize(Action<bool>? callback)
        {
            base.Initialize(callback);
            OnInitializationFinished(false);
        }
    }

    /// <summary>An asynchronous service whose failure fails start-up; its start throws.</summary>
    [ServiceInitializationConfiguration(true)]
    private sealed class ThrowingAsyncService : AsyncCoreService, IAsyncFailing
    {
        /// <summary>
        /// Throws before the callback is used, so the exception itself is the only sign of failure
        /// the initializer gets.
        /// </summary>
        public override void Initialize(Action<bool>? callback) => throw new InvalidOperationException("cannot start");
    }

    /// <summary>
    /// Builds the configuration with the names as a JSON array. Ignoring("A", "B") gives ["A","B"],
    /// and no names give an empty array.
    /// </summary>
    private static string Ignoring(params string[] names) =>
        $$$"""{"servicesFacade":{"ignoredInitializationFailureTypes":[{{{string.Join(",", names.Select(n => "\"" + n + "\""))}}}]}}""";

    /// <summary>
    /// The first value is used only in the failure text of the assertion, the second lists the
    /// services, and the third is a part of the message that has to be logged.
    /// </summary>
    public static TheoryData<string, Type[], string> Failures => new()
    {
        // The service after the failing one is never started.
        { "a failing service", [typeof(FailingService), typeof(AlphaService)], $"Core initialization failed. Service that failed to initialize is '{typeof(FailingService).FullName}'" },
        { "a failing asynchronous service", [typeof(FailingAsyncService), typeof(AlphaService)], $"Core initialization failed. Service that failed to initialize is '{typeof(FailingAsyncService).FullName}'" },
        {
            "a required service that is not set up",
            [typeof(NeedsOnlyAnonymousService), typeof(AnonymousService), typeof(AlphaService)],
            $"Cannot Initialize Core. Services required by '{typeof(NeedsOnlyAnonymousService).FullName}' are not set up correctly.\n" +
            $"Missing required services: '{typeof(AnonymousService).FullName}'\n" +
            "Check Service Facade Config Node, install missing services or remove redundant implementations of services."
        },
        { "a cycle", [typeof(CycleAService), typeof(CycleBService), typeof(AlphaService)], $"Cyclic dependency found on item '{typeof(CycleAService).FullName}'" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void StartUp_Failing_StopsThere_RaisesInitializationFailedOnce_AndReportsFalse(string failure, Type[] services, string logged)
    {
        using var scope = new FrameworkScope();
        var outcome = new StartupOutcome();
        var core = StartupOutcome.Start(scope, outcome, services);

        // Compared with false and not merely tested for true, so a start-up that never called
        // back, with a null result, fails here too.
        Assert.True(outcome.Result == false, $"start-up with {failure} gave {outcome.Result}");
        Assert.Equal((1, 0), (outcome.Failed, outcome.Succeeded));
        Assert.False(core.IsInitialized);
        Assert.False(core.IsInitializing);
        // Holds for two reasons: a failing service stops the sequence before Alpha, while a bad
        // requirement or a cycle is found before any service starts.
        Assert.Empty(Journal.Entries);
        Assert.Contains(scope.Messages, m => m.Contains(logged, StringComparison.Ordinal));
        Assert.Contains($"'{nameof(NoCore)}' initialization finished with failure.", scope.Messages);
    }

    /// <summary>
    /// A name counts if it is the full name of the failing class or of its identifying interface,
    /// with spaces around it ignored. Unknown names, blank ones and those of other services excuse
    /// nothing, and they do not spoil the valid names beside them.
    /// </summary>
    public static TheoryData<string, bool> IgnoreLists => new()
    {
        { Ignoring(), false },
        { Ignoring(typeof(AlphaService).FullName!), false },
        { Ignoring("No.Such.Service", " "), false },
        { Ignoring(typeof(ICycleA).FullName!, typeof(CycleAService).FullName!), false },
        { Ignoring(typeof(FailingService).FullName!), true },
        { Ignoring("  " + typeof(FailingService).FullName + " "), true },
        { Ignoring("No.Such.Service", typeof(IFailingService).FullName!), true },
    };

    [Theory]
    [MemberData(nameof(IgnoreLists))]
    public void IgnoreList_ExcusesOnlyTheServicesItNames(string config, bool excused)
    {
        using var scope = new FrameworkScope(config);
        var outcome = new StartupOutcome();
        var core = StartupOutcome.Start(scope, outcome, typeof(FailingService), typeof(AlphaService));

        Assert.Equal(excused, outcome.Result);
        Assert.Equal(excused, core.IsInitialized);
        // An excused failure raises the success event once and the failure event not at all;
        // otherwise it is the other way round.
        Assert.Equal(excused ? (0, 1) : (1, 0), (outcome.Failed, outcome.Succeeded));
        // FailingService is listed first, so Alpha's entry shows that the sequence carried on past
        // the excused failure.
        Assert.Equal(excused ? ["init AlphaService"] : Array.Empty<string>(), Journal.Entries);
    }

    /// <summary>
    /// Pairs a synchronous and an asynchronous service with both settings, since an exception
    /// thrown by either kind must follow the same policy.
    /// </summary>
    public static TheoryData<Type, bool> ThrowingStarts => new()
    {
        { typeof(FailingService), true },
        { typeof(FailingService), false },
        { typeof(ThrowingAsyncService), true },
        { typeof(ThrowingAsyncService), false },
    };

    [Theory]
    [MemberData(nameof(ThrowingStarts))]
    public void DiagnosticsThrowExceptions_FromTheConfiguration_DecidesWhetherAThrowingStartReachesTheCaller(Type service, bool throwExceptions)
    {
        // Of the five closing braces the first three end the inserted value and two remain as
        // JSON, giving {"diagnostics":{"throwExceptions":true}} for the true case.
        using var scope = new FrameworkScope($$$"""{"diagnostics":{"throwExceptions":{{{(throwExceptions ? "true" : "false")}}}}}""");
        var outcome = new StartupOutcome();
        try
        {
            // When the exception gets through, Start does not return an initializer, so the checks
            // below rely on the outcome object passed in.
            var thrown = Record.Exception(() => StartupOutcome.Start(scope, outcome, service, typeof(AlphaService)));

            // Shows that the static policy took its value from the configuration during this test.
            Assert.Equal(throwExceptions, ExceptionPolicy.ThrowExceptions);
            if (throwExceptions) Assert.Equal("cannot start", Assert.IsType<InvalidOperationException>(thrown).Message);
            else Assert.Null(thrown);
            // Either way start-up has ended as a failure and told its listeners, before the exception left.
            Assert.Equal((1, 0), (outcome.Failed, outcome.Succeeded));
            Assert.Equal(false, outcome.Result);
            Assert.Empty(Journal.Entries);
        }
        finally
        {
            // The policy is static. Left on, it would let exceptions out of start-ups in tests
            // that expect them to be held.
            ExceptionPolicy.ThrowExceptions = false;
        }
    }

    [Fact]
    public void Deinitialize_StopsEveryService_ClearsIsInitialized_AndCallsBackOnce()
    {
        using var scope = new FrameworkScope();
        var core = StartupOutcome.Start(scope, new StartupOutcome(), typeof(BetaService), typeof(AlphaService));
        var events = new List<string>();
        core.WillDeinitialize += () => events.Add("will deinitialize");
        core.Deinitialized += () => events.Add("deinitialized");

        // Reads IsInitialized inside the callback, which shows that the flag is already cleared by
        // the time the caller is told.
        core.Deinitialize(() => events.Add($"callback, initialized {core.IsInitialized}"));

        Assert.False(core.IsInitialized);
        Assert.False(core.IsDeinitializing);
        Assert.Equal(["will deinitialize", "deinitialized", "callback, initialized False"], events);
        Assert.Equal(["init AlphaService", "init BetaService", "deinit BetaService", "deinit AlphaService"], Journal.Entries);
        // Stopping keeps the instances in the list and only marks them as not initialized.
        // Dropping them takes a shut-down with clearing.
        Assert.All(core.Services, s => Assert.False(s.IsServiceInitialized));

        // Stopped, it can start again.
        var again = new StartupOutcome();
        core.Initialize(r => again.Result = r);
        Assert.True(again.Result);
        Assert.True(core.IsInitialized);
    }

    [Fact]
    public void Deinitialize_WithAnAsynchronousService_CallsBackOnlyWhenItHasStopped()
    {
        using var scope = new FrameworkScope();
        // Static, so an action left by another test could pass for the one this stop should hand
        // over.
        SlowStopService.PendingStop = null;
        // Stopping runs in reverse, so SlowStopService, started last, is asked first and keeps
        // Alpha from being stopped.
        var core = StartupOutcome.Start(scope, new StartupOutcome(), typeof(AlphaService), typeof(SlowStopService));
        var calls = 0;

        core.Deinitialize(() => calls++);

        Assert.Equal(0, calls);
        Assert.True(core.IsDeinitializing);
        // Alpha has no stop entry yet. SlowStopService does not write to the journal, so its
        // absence here means nothing.
        Assert.Equal(["init AlphaService"], Journal.Entries);
        var stop = Assert.IsType<Action>(SlowStopService.PendingStop);

        stop();
        // A service may report its stop twice. The second report must neither stop Alpha again nor
        // repeat the callback.
        stop();

        Assert.Equal(1, calls);
        Assert.False(core.IsInitialized);
        Assert.False(core.IsDeinitializing);
        Assert.Equal(["init AlphaService", "deinit AlphaService"], Journal.Entries);
    }
}
