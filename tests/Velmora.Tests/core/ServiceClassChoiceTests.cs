using Driftwell.Engine;
using Velmora.Initialization;
using Velmora.Tests.Configuration.Fixtures;
using Velmora.Tests.Host;

namespace Velmora.Tests.Configuration;

/// <summary>
/// Which class a service property of the core gets: the configured one (spaces around it ignored), else
/// the default; a default this build lacks is expected and only noted, a configured one that is missing
/// is a mistake and warned about.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class ServiceClassChoiceTests
{
    private const string NotFound = "was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'";

    /// <summary>A core class whose one service has a default class that no build contains.</summary>
    private static class GhostCore
    {
        [ServiceTypeKey("servicesFacade/servicesConfig/ghostType", "No.Such.GhostService")]
        public static IAlphaService? Ghost { get; private set; }
    }

    public static TheoryData<string, LogLevel, string> MissingClasses => new()
    {
        { "{}", LogLevel.Info, "No.Such.GhostService" },
        { """{"servicesFacade":{"servicesConfig":{"ghostType":"   "}}}""", LogLevel.Info, "No.Such.GhostService" },
        { """{"servicesFacade":{"servicesConfig":{"ghostType":"Old.Place.GhostService"}}}""", LogLevel.Warning, "Old.Place.GhostService" },
    };

    [Theory]
    [MemberData(nameof(MissingClasses))]
    public void MissingClass_IsLeftOut_NotedForADefault_WarnedForAConfiguredName(string config, LogLevel level, string name)
    {
        using var scope = new FrameworkScope(config);

        var outcome = new StartupOutcome();
        var core = StartupOutcome.StartCore(scope, outcome, typeof(GhostCore));

        Assert.True(outcome.Result);
        Assert.Empty(core.Services);
        var line = Assert.Single(scope.Host.Lines, l => l.Message.EndsWith(NotFound, StringComparison.Ordinal));
        Assert.Equal((level, $"The reflected type {name} {NotFound}"), (line.Level, line.Message));
    }

    [Theory]
    [InlineData("  Velmora.Tests.Configuration.Fixtures.AlphaTwinService  ", typeof(AlphaTwinService))]
    [InlineData("", typeof(AlphaService))]
    public void ConfiguredClass_IsTakenWithoutTheSpacesAroundIt_ElseTheDefault(string configured, Type expected)
    {
        using var scope = new FrameworkScope("{\"servicesFacade\":{\"servicesConfig\":{\"alphaType\":\"" + configured + "\"}}}");

        var outcome = new StartupOutcome();
        var core = StartupOutcome.StartCore(scope, outcome, typeof(TestCore));

        Assert.True(outcome.Result);
        Assert.IsType(expected, core.GetService<IAlphaService>());
        Assert.Same(core.GetService<IAlphaService>(), TestCore.Alpha);
        core.ShutDown(clearServiceInstances: true);
    }
}
