/*
 * Checks that the logger follows the "logger" node of the configuration, with its defaults when
 * the node is missing and with new values after a patch. Each test opens a FrameworkScope, logs
 * one line per severity through the static Log, and compares the lines that reach the host. It
 * also checks that the logger holds the very node object that Core.Config serves, since a patch
 * that left the logger with another object would not reach it.
 */
using Velmora.Config;
using Velmora.FilteredLogger;
using Velmora.FilteredLoggerConfigurator;
using Velmora.Tests.Host;
using Velmora.Tests.Logging;

namespace Velmora.Tests.Configuration;

/// <summary>How the "logger" node of the configuration reaches the logger: present, absent, added or removed by a patch.</summary>
[Collection(FrameworkCollection.Name)]
public class LoggerNodeConfigTests
{
    private static readonly string[] Everything = ["info line", "warning line", "error line"];

    /// <summary>
    /// Clears the host's lines, logs once per severity and returns those that came through, in
    /// order. Other messages are filtered out, so lines logged by the framework cannot disturb the
    /// comparison.
    /// </summary>
    private static List<string> LogEverySeverity(FrameworkScope scope)
    {
        scope.Host.ClearLines();
        Log.Info("info line");
        Log.Warning("warning line");
        Log.Error("error line");
        return scope.Messages.Where(m => Everything.Contains(m)).ToList();
    }

    /// <summary>
    /// Assert.Single also requires that the logger has just one output configuration, so a patch
    /// must not leave an old one beside the new.
    /// </summary>
    private static void AssertTheLoggerHoldsTheLiveNode()
    {
        var live = Core.Config.GetConfigNode<LoggerConfiguratorConfigNode>();
        Assert.Same(live, Assert.Single(Log.Logger.OutputConfigurations).config);
    }

    /// <summary>
    /// Null is a missing configuration, "{}" one without the node; both end at the defaults. Those
    /// drop info lines in a release build and keep them in a development build.
    /// </summary>
    [Theory]
    [InlineData(null, false, new[] { "warning line", "error line" })]
    [InlineData(null, true, new[] { "info line", "warning line", "error line" })]
    [InlineData("{}", false, new[] { "warning line", "error line" })]
    public void WithoutShippedNode_TheNodeDefaultsApply(string? shipped, bool developmentBuild, string[] expected)
    {
        using var scope = new FrameworkScope(shipped, developmentBuild);

        Assert.Equal(expected, LogEverySeverity(scope));
        Assert.True(Log.AutogenerateCategories);
        AssertTheLoggerHoldsTheLiveNode();
    }

    [Fact]
    public void WithoutShippedConfiguration_CategoriesOfAnAddedConfigurationApply()
    {
        using var scope = new FrameworkScope(configJson: null, developmentBuild: true);
        // The category is the namespace of this class, so the warning logged below falls under it
        // and is silenced for this configuration.
        var added = new TestOutputConfig { CategoryList = [new CategoryConfig("Velmora.Tests.Configuration", Severity.None)] };
        Log.AddConfig(added);
        try
        {
            Log.Warning("silenced here");

            var output = Assert.IsType<RecordingOutput>(Log.Logger.FindOutputConfiguration(added)!.output);
            Assert.Empty(output.Messages);
            // The filter belongs to the added configuration alone, so the same line still reaches
            // the host.
            Assert.Contains("silenced here", scope.Messages);
        }
        finally
        {
            // Log is static, so the added configuration must go even when an assert fails, or
            // later tests would log to it too.
            Log.RemoveConfig(added);
        }
    }

    /// <summary>
    /// Each row gives the shipped text, the patch and the lines expected afterwards. In the second
    /// row the shipped filter lets only errors through, so a returning warning proves that the old
    /// value is gone.
    /// </summary>
    public static TheoryData<string, string, string[]> NodeChanges => new()
    {
        // added by a patch: errors only
        { "{}", """{"logger":{"releaseBuildFilterSettings":{"typeFilter":4}}}""", ["error line"] },
        // removed by a patch: the defaults of a release build again
        { """{"logger":{"releaseBuildFilterSettings":{"typeFilter":4}}}""", """{"logger":null}""", ["warning line", "error line"] },
        // replaced by a scalar, then nothing to read: defaults
        { """{"logger":{"releaseBuildFilterSettings":{"typeFilter":1}}}""", """{"logger":5}""", ["warning line", "error line"] },
    };

    [Theory]
    [MemberData(nameof(NodeChanges))]
    public void PatchAddingOrRemovingTheNode_ReachesTheLogger(string shipped, string patch, string[] expected)
    {
        foreach (var permanent in new[] { false, true })
        {
            // The scope closes at the end of each turn, so the permanent run does not start from
            // the tree that the temporary one changed.
            using var scope = new FrameworkScope(shipped, developmentBuild: false);

            Assert.True(ConfigTools.ApplyPatch(patch, permanent));

            Assert.Equal(expected, LogEverySeverity(scope));
            AssertTheLoggerHoldsTheLiveNode();
        }
    }
}
