/*
 * Starts the framework with a JSON configuration and checks that its logger node ends up steering
 * the static Log. A FrameworkScope takes the configuration and the build kind, and its Messages
 * show what got through. The tests then read the node from Core.Config or the registered
 * configurations from Log.Logger. All of this is process-wide state, so a scope has to be disposed
 * before the next one starts.
 */
using Velmora.Tests.Host;
using Velmora;
using Velmora.Config;
using Velmora.FilteredLogger;
using Velmora.FilteredLogger.Output;
using Velmora.FilteredLoggerConfigurator;

namespace Velmora.Tests.Logging;

/// <summary>
/// Tests of one collection do not run in parallel, which the static Log and Core need.
/// </summary>
[Collection(FrameworkCollection.Name)]
public class LoggerConfiguratorTests
{
    /// <summary>
    /// The second group has no name on purpose, so that the default name can be checked.
    /// </summary>
    private const string CategoryConfig = """
        {"logger":{
          "predefinedCategories":{"name":"Predefined Categories","categories":[{"category":"P"}]},
          "customCategories":[{"category":"C.D"}],
          "groupedCategories":[{"name":"g","categories":[{"category":"G.H.I"}]},{"categories":[{"category":"J"}]}]
        }}
        """;

    private static void LogEverySeverity()
    {
        Log.Info("info line");
        Log.Warning("warning line");
        Log.Error("error line");
    }

    [Theory]
    [InlineData(false, new[] { "warning line", "error line" })]
    [InlineData(true, new[] { "info line", "warning line", "error line" })]
    public void BuildKind_PicksTheSeverityFilter(bool developmentBuild, string[] expected)
    {
        // The logger node is empty, so the filter comes from the defaults for the build kind: a
        // release build drops info lines, a development build keeps them.
        using var scope = new FrameworkScope("""{"logger":{}}""", developmentBuild);

        LogEverySeverity();

        Assert.Equal(expected, scope.Messages);
        Assert.DoesNotContain(Log.Logger.BuiltInOutputConfiguration, Log.Logger.OutputConfigurations);
    }

    [Fact]
    public void FormerOutputName_IsValidatedAndStillWritesToTheEngineLog()
    {
        // The output name lacks the leading "Velmora." and must come out of validation with it.
        // The filter is given as well, because the release default would drop the info line used
        // as proof.
        using var scope = new FrameworkScope("""{"logger":{"releaseBuildFilterSettings":{"outputType":"FilteredLogger.Output.HostOutput","typeFilter":7}}}""", developmentBuild: false);
        var node = Core.Config.GetConfigNode<LoggerConfiguratorConfigNode>();

        Log.Info("through the host");

        Assert.Equal("Velmora.FilteredLogger.Output.HostOutput", node.releaseBuildFilterSettings.outputType);
        Assert.Equal(typeof(HostOutput), node.OutputProviderType);
        Assert.Equal(["through the host"], scope.Messages);
    }

    [Fact]
    public void Categories_PredefinedThenCustomThenEachGroup()
    {
        using var scope = new FrameworkScope(CategoryConfig);
        var node = Core.Config.GetConfigNode<LoggerConfiguratorConfigNode>();

        Assert.Equal(["P", "C.D", "G.H.I", "J"], node.Categories.Select(c => c.category));
        Assert.Equal("New Group", node.groupedCategories[1].name);
        // Sorting is by depth, three parts before two before one, and "P" stays ahead of "J"
        // because equals keep their order.
        Assert.Equal(["G.H.I", "C.D", "P", "J"], Log.Logger.FindOutputConfiguration(node)!.sortedCategories.Select(c => c.category));
    }

    [Fact]
    public void PatchedLoggerNode_IsHandedToTheLoggerAgain()
    {
        using var scope = new FrameworkScope("""{"logger":{"releaseBuildFilterSettings":{"typeFilter":4},"customCategories":[{"category":"Elsewhere"}]}}""", developmentBuild: false);
        Log.Warning("hidden before");

        // Afterwards the severity filter lets warnings pass, but the new category, with a filter
        // of 0, still blocks those from this namespace.
        ConfigTools.ApplyPatch("""{"logger":{"releaseBuildFilterSettings":{"typeFilter":2},"customCategories":[{"category":"Velmora.Tests.Logging","logTypeFilter":0}]}}""", permanent: false);
        Log.Warning("hidden by category");
        // With categories out of play only the severity filter is left, so the next warning shows
        // that the patched filter reached the logger.
        Log.Logger.AutogenerateCategories = false;
        Log.Warning("shown after");

        Assert.Equal(["shown after"], scope.Messages);
        var node = Core.Config.GetConfigNode<LoggerConfiguratorConfigNode>();
        Assert.Equal(Severity.Warning, node.TypeFilter);
        // The patched node takes the place of its earlier registration and is not added beside it.
        Assert.Single(Log.Logger.OutputConfigurations);
    }
}
