/*
 * Follows configurations as they enter and leave a Logger, either directly through AddConfig and
 * RemoveConfig or through loaders. The tests look at three results: the list of registered
 * configurations, which one is the default, and the sorted categories kept for each. Warnings are
 * read from the built-in output, so tests that expect one leave that output enabled.
 */
using Velmora.FilteredLogger;

namespace Velmora.Tests.Logging;

public class LoggerConfigurationTests
{
    [Fact]
    public void AddConfig_Twice_WarnsAndKeepsOne()
    {
        var logger = LoggerFactory.Create();
        var config = new TestOutputConfig();
        logger.AddConfig(config);

        logger.AddConfig(config);

        // The second call registers nothing and does not throw; it only leaves a warning.
        Assert.Single(logger.OutputConfigurations, c => c.config == config);
        Assert.Contains("You are trying to load already loaded config.", logger.BuiltIn().Messages);
    }

    [Fact]
    public void RemovingTheLastDisablingConfig_BringsTheBuiltInOutputBack()
    {
        var logger = LoggerFactory.Create();
        // Both configurations switch the built-in output off, so removing one must not bring it
        // back while the other remains. The default passes from a to b, and to the built-in one
        // only at the end.
        var a = new TestOutputConfig { DisableBuiltInOutput = true, OutputProviderType = typeof(OtherRecordingOutput) };
        var b = new TestOutputConfig { DisableBuiltInOutput = true, OutputProviderType = typeof(OtherRecordingOutput) };
        logger.AddConfig(a);
        logger.AddConfig(b);
        Assert.DoesNotContain(logger.BuiltInOutputConfiguration, logger.OutputConfigurations);
        Assert.Same(a, logger.DefaultOutputConfiguration.config);

        logger.RemoveConfig(a);
        Assert.DoesNotContain(logger.BuiltInOutputConfiguration, logger.OutputConfigurations);
        Assert.Same(b, logger.DefaultOutputConfiguration.config);

        logger.RemoveConfig(b);
        Assert.Equal([logger.BuiltInOutputConfiguration], logger.OutputConfigurations);
        Assert.Same(logger.BuiltInOutputConfiguration, logger.DefaultOutputConfiguration);
        logger.Write(Severity.Info, 0, "back");
        Assert.Equal(["back"], logger.BuiltIn().Messages);

        // removing something not registered changes nothing
        logger.RemoveConfig(a);
        Assert.Single(logger.OutputConfigurations);
    }

    [Fact]
    public void Categories_AreSortedDeepestFirstAndDeduplicatedWithOneWarning()
    {
        var logger = LoggerFactory.Create();
        // "A.B" occurs three times with different filters and "X.Y" twice, which lets the test see
        // which one is kept.
        var config = new TestOutputConfig
        {
            CategoryList =
            [
                new("A"), new("A.B.C"), new("X.Y"), new("A.B", Severity.Error), new("A.B", Severity.Info), new("X.Y"), new("A.B"),
            ],
        };

        logger.AddConfig(config);

        var sorted = logger.FindOutputConfiguration(config)!.sortedCategories;
        // Depth is the number of name parts: 3, 2, 2, 1. Between equals the order of the list
        // holds, so "X.Y" stays ahead of "A.B".
        Assert.Equal(["A.B.C", "X.Y", "A.B", "A"], sorted.Select(c => c.category));
        // The first "A.B" asked for Error and the later ones did not, so Error shows that the
        // first one was kept.
        Assert.Equal(Severity.Error, sorted[2].logTypeFilter);
        Assert.Equal(
            "Output config 'TestOutputConfig' contains duplicate categories:\nA.B\nX.Y\nFirst found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.",
            Assert.Single(logger.BuiltIn().Messages));
    }

    [Fact]
    public void Loaders_ConfigsAddedAndAutogenerateIsTheirOr()
    {
        // Only this loader both succeeds and delivers a configuration, so its false decides
        // although the other two say true.
        var quiet = new TestLoader { Config = new TestOutputConfig(), AutogenerateCategories = false };
        var broken = new TestLoader { Throws = true, AutogenerateCategories = true };
        var empty = new TestLoader { Config = null, AutogenerateCategories = true };

        var logger = LoggerFactory.Create(quiet, broken, empty);

        // a broken loader is skipped and a loader without a configuration does not vote
        Assert.False(logger.AutogenerateCategories);
        // The two are the built-in configuration and the one from the first loader.
        Assert.Equal(2, logger.OutputConfigurations.Count);
        // Without any loader there is no vote, and the setting is on.
        Assert.True(LoggerFactory.Create().AutogenerateCategories);
    }

    [Fact]
    public void LoaderChange_SwapsConfigurationsAndRecomputesAutogenerate()
    {
        var first = new TestOutputConfig { DisableBuiltInOutput = true };
        var loader = new TestLoader { Config = first, AutogenerateCategories = false };
        var logger = LoggerFactory.Create(loader);
        var second = new TestOutputConfig { OutputProviderType = typeof(OtherRecordingOutput) };

        // Set before Change, because the logger works the setting out again when the change is
        // announced.
        loader.AutogenerateCategories = true;
        loader.Change(second);

        // The first configuration had disabled the built-in output and the second does not, so the
        // swap also brings the built-in one back.
        Assert.Equal([logger.BuiltInOutputConfiguration.config, second], logger.OutputConfigurations.Select(c => c.config));
        Assert.True(logger.AutogenerateCategories);

        // the same object handed back re-registers it (its categories are sorted again)
        second.CategoryList = [new("Z"), new("Z.Y")];
        loader.Change(second);
        Assert.Equal(["Z.Y", "Z"], logger.FindOutputConfiguration(second)!.sortedCategories.Select(c => c.category));
    }

    [Fact]
    public void EvaluateSeverityFilter_BuildsTheMaskFromSwitches()
    {
        // The switches stand for info, warning and error in that order; true, false, true
        // therefore gives Info and Error. An empty array gives None.
        Assert.Equal(Severity.Info | Severity.Error, CategoryConfig.EvaluateSeverityFilter(true, false, true));
        Assert.Equal(Severity.Warning, CategoryConfig.EvaluateSeverityFilter([false, true, false]));
        Assert.Equal(Severity.None, CategoryConfig.EvaluateSeverityFilter([]));
    }
}
