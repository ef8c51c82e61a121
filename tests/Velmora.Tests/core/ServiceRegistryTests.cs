/*
 * Checks how CoreInitializer collects, orders, starts and looks up services, and what it logs when
 * their declarations or the configuration do not fit. Most tests open a FrameworkScope with a
 * configuration text, call Start with a core class and a list of service types, then compare the
 * result, the Journal and the scope's messages. Services come from two sources, the listed types
 * and the properties of the core class, and several tests set one against the other. Journal and
 * TestCore are static, so Start clears the journal first, and tests that fill TestCore.Alpha shut
 * the core down with clearing.
 */
using Velmora.Tests.Configuration.Fixtures;
using Velmora.Tests.Host;
using Velmora;
using Velmora.Config;

namespace Velmora.Tests.Configuration;

[Collection(FrameworkCollection.Name)]
public class ServiceRegistryTests
{
    /// <summary>
    /// Nested here, it hides the fixture class of the same name. The log shows the short name, so
    /// messages are matched with nameof.
    /// </summary>
    private sealed class NoCore
    {
    }

    private static CoreInitializer Start(FrameworkScope scope, out bool? result, params Type[] services) => Start(scope, typeof(NoCore), out result, services);

    /// <summary>
    /// Returns as soon as Initialize does. The result is then true or false if start-up has ended,
    /// and null if an asynchronous service still holds it.
    /// </summary>
    private static CoreInitializer Start(FrameworkScope scope, Type core, out bool? result, params Type[] services)
    {
        // Entries and lines left from an earlier start would break the exact comparisons made
        // after this one.
        Journal.Entries.Clear();
        scope.Host.ClearLines();
        var initializer = new CoreInitializer(core, () => services);
        bool? outcome = null;
        initializer.Initialize(r => outcome = r);
        // Copied once, because a lambda cannot capture an out parameter. A callback that comes
        // later changes the local variable but no longer the caller's result.
        result = outcome;
        return initializer;
    }

    [Fact]
    public void GetService_MatchesTheIdentifyingInterfaceExactly()
    {
        using var scope = new FrameworkScope();
        // Beta is listed before the Alpha it requires, so success also depends on the initializer
        // sorting the two.
        var core = Start(scope, out var result, typeof(BetaService), typeof(AlphaService));

        Assert.True(result);
        Assert.IsType<BetaService>(core.GetService<IBetaService>());
        // Null for three different reasons: IBaseOfBeta has no identifying attribute, BetaService
        // is the class and not its identity, and no IGammaService was listed.
        Assert.Null(core.GetService<IBaseOfBeta>());
        Assert.Null(core.GetService<BetaService>());
        Assert.Null(core.GetService<IGammaService>());
    }

    [Fact]
    public void Order_RequiredServicesFirstAndReverseOnShutDown()
    {
        using var scope = new FrameworkScope();
        // Listed in the wrong order on purpose. The requirement puts Alpha first, and stopping
        // reverses that, so Beta can still count on Alpha while it stops.
        var core = Start(scope, out _, typeof(BetaService), typeof(AlphaService));
        core.Deinitialize();

        Assert.Equal(["init AlphaService", "init BetaService", "deinit BetaService", "deinit AlphaService"], Journal.Entries);
        Assert.Contains($"Deinitialize service of type '{typeof(BetaService).FullName}'", scope.Messages);
        Assert.Equal($"'{nameof(NoCore)}' initialization finished with success.", scope.Messages.First(m => m.Contains("initialization finished")));
    }

    [Fact]
    public void AsyncService_HoldsTheSequenceUntilItReports()
    {
        using var scope = new FrameworkScope();
        // Listed as Beta, Gamma, Alpha, but started as Alpha, Gamma and then Beta, since Beta has
        // to follow both of the others.
        var core = Start(scope, out var result, typeof(BetaService), typeof(GammaService), typeof(AlphaService));

        // Beta starts after Alpha (required) and Gamma (initialise-after), so it waits for Gamma's outcome.
        Assert.Null(result);
        Assert.True(core.IsInitializing);
        Assert.Equal(["init AlphaService", "start GammaService"], Journal.Entries);

        var succeeded = 0;
        // Subscribing after Start is early enough here, because the event cannot be raised while
        // Gamma is pending.
        core.InitializationSucceeded += () => succeeded++;
        // Runs the rest of start-up inside this call, so the assertions below need no waiting.
        GammaService.Last!.Finish(true);

        Assert.Equal(["init AlphaService", "start GammaService", "init BetaService"], Journal.Entries);
        Assert.True(core.IsInitialized);
        Assert.Equal(1, succeeded);
        Assert.Contains($"Will initialize service asynchronously: {typeof(GammaService).FullName}", scope.Messages);
    }

    [Fact]
    public void RequiredServices_MissingAndRedundantGiveTheWholeError()
    {
        using var scope = new FrameworkScope();
        // Breaks both requirements of NeedsAnonymousService at once: AnonymousService has no
        // identity and counts as missing, while two listed classes share the identity
        // IAlphaService and count as redundant.
        Start(scope, out var result, typeof(NeedsAnonymousService), typeof(AnonymousService), typeof(AlphaService), typeof(AlphaTwinService));

        Assert.False(result);
        // Requirements are checked before the first service starts, so even the sound Alpha
        // classes leave no entry.
        Assert.Empty(Journal.Entries);
        Assert.Contains(
            $"Cannot Initialize Core. Services required by '{typeof(NeedsAnonymousService).FullName}' are not set up correctly.\n" +
            $"Missing required services: '{typeof(AnonymousService).FullName}'\n" +
            "Redundant implementations found of required service types:\n" +
            $"'{typeof(IAlphaService).FullName}': '{typeof(AlphaService).FullName}', '{typeof(AlphaTwinService).FullName}'\n" +
            "Check Service Facade Config Node, install missing services or remove redundant implementations of services.",
            scope.Messages);
    }

    [Fact]
    public void RequiredServices_NotInThisBuildAreDroppedAndStartUpGoesOn()
    {
        using var scope = new FrameworkScope();
        // Unlike AnonymousService in the test above, which is listed but cannot be set up, these
        // two requirements have no class at all in the list. They are logged and dropped, and
        // start-up succeeds.
        Start(scope, out var result, typeof(NeedsAbsentService));

        Assert.True(result);
        Assert.Equal(["init NeedsAbsentService"], Journal.Entries);
        Assert.Contains($"'{typeof(NeedsAbsentService).FullName}' requires '{typeof(INeverBuilt).FullName}', which this build does not contain; it starts without it.", scope.Messages);
        Assert.Contains($"'{typeof(NeedsAbsentService).FullName}' requires 'No.Such.Service', which this build does not contain; it starts without it.", scope.Messages);
    }

    [Fact]
    public void Cycle_FailsStartUpWithTheItem()
    {
        using var scope = new FrameworkScope();
        // Each of the two requires the other, so no order exists. The message names CycleAService,
        // the first one listed.
        Start(scope, out var result, typeof(CycleAService), typeof(CycleBService));

        Assert.False(result);
        Assert.Contains(
            "Core initialization failed. Cyclic dependency between services found. Details can be found in inner exception:\n" +
            $"Cyclic dependency found on item '{typeof(CycleAService).FullName}'",
            scope.Messages);
    }

    [Theory]
    [InlineData("[]", false)]
    [InlineData("""["Velmora.Tests.Configuration.Fixtures.FailingService"]""", true)]
    public void FailingService_FailsStartUpUnlessIgnored(string ignored, bool expected)
    {
        // With three dollar signs a value stands in triple braces and single braces stay JSON. For
        // the first case the text becomes
        // {"servicesFacade":{"ignoredInitializationFailureTypes":[]}}.
        using var scope = new FrameworkScope($$$"""{"servicesFacade":{"ignoredInitializationFailureTypes":{{{ignored}}}}}""");
        var core = Start(scope, out var result, typeof(FailingService), typeof(AlphaService));

        Assert.Equal(expected, result);
        Assert.Equal(expected, core.IsInitialized);
        Assert.False(core.IsInitializing);
        Assert.Contains($"'{nameof(NoCore)}' initialization finished with {(expected ? "success" : "failure")}.", scope.Messages);
        // The line that names the failed service has to appear exactly when start-up fails, so an
        // excused failure must not log it.
        Assert.Equal(!expected, scope.Messages.Contains($"Core initialization failed. Service that failed to initialize is '{typeof(FailingService).FullName}'"));
    }

    [Fact]
    public void Initialize_TwiceIsRefusedAndShutDownBeforeStartIsRefused()
    {
        using var scope = new FrameworkScope();
        // A core that was never started refuses to stop with a logged message and does not throw.
        new CoreInitializer(typeof(NoCore), () => []).Deinitialize();
        Assert.Contains("Cannot start deinitialization process until Core is initialized.", scope.Messages);

        var core = Start(scope, out _, typeof(AlphaService));
        // The refusal is only logged. The single journal entry below shows that Alpha was not
        // started a second time.
        core.Initialize();

        Assert.Contains("Core is already initialized. Cannot initialize it again until it's deinitialized.", scope.Messages);
        Assert.Equal(["init AlphaService"], Journal.Entries);
    }

    [Fact]
    public void CoreProperties_TakeTheConfiguredClassOrReportIt()
    {
        using (var scope = new FrameworkScope())
        {
            // No types are listed, so AlphaService can come only from the default class named on
            // TestCore.Alpha.
            var core = Start(scope, typeof(TestCore), out var result);
            Assert.True(result);
            Assert.IsType<AlphaService>(TestCore.Alpha);
            Assert.Same(TestCore.Alpha, core.GetService<IAlphaService>());
            // The Unkeyed property is reported, yet the result above is still true: a property
            // without a key does not fail start-up.
            Assert.Contains($"Cannot Initialize Service of type {typeof(IBetaService).FullName}. No 'ServiceTypeKeyAttribute' found on it.", scope.Messages);
            // Clearing also sets the static property back to null. Otherwise this instance would
            // still be there when the next block expects null.
            core.ShutDown(clearServiceInstances: true);
            Assert.Null(TestCore.Alpha);
        }

        using (var scope = new FrameworkScope("""{"servicesFacade":{"servicesConfig":{"alphaType":"Old.Namespace.AlphaService"}}}"""))
        {
            // The configured name replaces the default altogether. When its class is not found,
            // AlphaService is not used in its place and the property stays null.
            Start(scope, typeof(TestCore), out _);
            Assert.Contains("The reflected type Old.Namespace.AlphaService was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'", scope.Messages);
            Assert.Null(TestCore.Alpha);
        }

        using (var scope = new FrameworkScope("""{"servicesFacade":{"servicesConfig":{"alphaType":"Velmora.Tests.Configuration.Fixtures.BetaService"}}}"""))
        {
            // BetaService exists but does not implement IAlphaService, so it passes the search for
            // the class and is turned down by the type check.
            Start(scope, typeof(TestCore), out _);
            Assert.Contains($"'{typeof(BetaService).FullName}' is not an implementation of '{typeof(IAlphaService).FullName}'. Invalid 'Services Facade Config'.", scope.Messages);
        }
    }

    /// <summary>
    /// Each row gives a property of Core, the full name of its interface, the last part of its
    /// configuration key and its default class. The names are plain text, so renaming a class or
    /// namespace shows up here as a failure and not as a silent break of existing configurations.
    /// </summary>
    [Theory]
    [InlineData("Data", "Velmora.Data.IDataService", "dataServiceType", "Velmora.Data.DataService")]
    [InlineData("FrameHost", "Velmora.Host.IFrameHostService", "frameHostServiceType", "Velmora.Host.FrameHostService")]
    [InlineData("Activity", "Velmora.IActivityService", "activityModuleType", "Velmora.ActivityService")]
    [InlineData("States", "Velmora.States.IStateService", "stateServiceType", "Velmora.States.StateService")]
    [InlineData("Input", "Velmora.Input.IInputService", "inputServiceType", "Velmora.Input.InputService")]
    [InlineData("Assets", "Velmora.Assets.IAssetsService", "assetsServiceType", "Velmora.Assets.AssetsService")]
    [InlineData("Adverts", "Velmora.Advertisements.IAdvertsService", "advertsServiceType", "Velmora.Advertisements.AdvertsService")]
    [InlineData("Audio", "Velmora.Audio.IAudioService", "audioServiceType", "Velmora.Audio.AudioService")]
    [InlineData("Localization", "Velmora.Localization.ILocalizationService", "localizationServiceType", "Velmora.Localization.LocalizationService")]
    [InlineData("UI", "Velmora.UI.IUIService", "uiModuleType", "Velmora.UI.UIService")]
    [InlineData("LoggerConfigurator", "Velmora.FilteredLoggerConfigurator.ILoggerConfiguratorService", "loggerConfiguratorServiceType", "Velmora.FilteredLoggerConfigurator.LoggerConfiguratorService")]
    public void CoreProperty_IsConfiguredUnderItsKey_WithItsDefaultClass_AndFailsStartUp(string property, string identity, string key, string defaultType)
    {
        // Configuration written for the framework names services by these keys and class names.
        var info = typeof(Core).GetProperty(property, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);

        Assert.NotNull(info);
        Assert.Equal(identity, info.PropertyType.FullName);
        var typeKey = Assert.IsType<Velmora.Initialization.ServiceTypeKeyAttribute>(
            Attribute.GetCustomAttribute(info, typeof(Velmora.Initialization.ServiceTypeKeyAttribute)));
        // The row holds only the end of the key. For Data the whole path is
        // servicesFacade/servicesConfig/dataServiceType.
        Assert.Equal(("servicesFacade/servicesConfig/" + key, defaultType), (typeKey.TypeKey, typeKey.DefaultType));
        var failure = Assert.IsType<Velmora.Initialization.ServiceInitializationConfigurationAttribute>(
            Attribute.GetCustomAttribute(info, typeof(Velmora.Initialization.ServiceInitializationConfigurationAttribute)));
        // With this flag set, a failure of the built-in service ends start-up, unless the ignore
        // list excuses it.
        Assert.True(failure.FailCoreInitializationOnServiceInitializationFail);
    }

    [Fact]
    public void BuiltInIdentity_AnotherClassFailsStartUpWhenRequired_AndIsNamedInAWarningOtherwise()
    {
        using (var scope = new FrameworkScope())
        {
            // IAlphaService now has two classes, AlphaService from the property of TestCore and
            // AlphaTwinService from the list. Beta requires that identity, so the choice is
            // ambiguous and start-up fails before anything runs.
            Start(scope, typeof(TestCore), out var result, typeof(AlphaTwinService), typeof(BetaService));

            Assert.False(result);
            Assert.Empty(Journal.Entries);
            Assert.Contains(
                $"Cannot Initialize Core. Services required by '{typeof(BetaService).FullName}' are not set up correctly.\n" +
                "Redundant implementations found of required service types:\n" +
                $"'{typeof(IAlphaService).FullName}': '{typeof(AlphaService).FullName}', '{typeof(AlphaTwinService).FullName}'\n" +
                "Check Service Facade Config Node, install missing services or remove redundant implementations of services.",
                scope.Messages);
        }

        using (var scope = new FrameworkScope())
        {
            // The same two classes, but nothing requires IAlphaService. The class from the core
            // property wins, the twin is not started, and a warning names both.
            var core = Start(scope, typeof(TestCore), out var result, typeof(AlphaTwinService));

            Assert.True(result);
            Assert.IsType<AlphaService>(core.GetService<IAlphaService>());
            Assert.Equal(["init AlphaService"], Journal.Entries);
            // Single also demands that nothing else is logged as a warning, so the report about
            // the Unkeyed property has to use another level.
            var warning = Assert.Single(scope.Host.Lines, l => l.Level == Driftwell.Engine.LogLevel.Warning).Message;
            Assert.Contains(typeof(AlphaTwinService).FullName!, warning);
            Assert.Contains(typeof(AlphaService).FullName!, warning);
            // Empties TestCore.Alpha, which would otherwise carry this instance into later tests.
            core.ShutDown(clearServiceInstances: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HashMismatch_IsTrackedWhetherStartUpSucceedsOrFails(bool failing)
    {
        // The expected hash cannot match the text {}, which the next assertion confirms before the
        // start.
        using var scope = new FrameworkScope("{}", expectedHash: "the digest of another text");
        Assert.False(ConfigTools.IsHashValid);
        // The tracker comes first so that it is already running when FailingService ends start-up,
        // and can still be told of the mismatch.
        var services = failing ? new[] { typeof(TrackerService), typeof(FailingService) } : new[] { typeof(TrackerService) };

        Start(scope, out var result, services);

        Assert.Equal(!failing, result);
        // The event follows the tracker's own start in both cases, and it is recorded once.
        Assert.Equal(["init TrackerService", "track " + ConfigTools.HashMismatchEvent], Journal.Entries);
    }
}
