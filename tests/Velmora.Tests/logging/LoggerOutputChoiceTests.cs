/*
 * Checks how LoggerConfiguratorConfigNode picks the settings for the running build, resolves their
 * type name to an output class, and flattens its category lists. The output names run as a theory
 * under both build kinds, each inside a FrameworkScope that sets the kind the node sees. The other
 * two tests start from nulls: one calls Validate to fill them, the other reads Categories without
 * it.
 */
using Velmora.FilteredLogger;
using Velmora.FilteredLogger.Output;
using Velmora.FilteredLoggerConfigurator;
using Velmora.Tests.Host;

namespace Velmora.Tests.Logging;

/// <summary>
/// The output the "logger" node names for the running build kind: any concrete output class, else the
/// engine's log, whatever the configuration says; and a node with settings missing is made whole.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class LoggerOutputChoiceTests
{
    /// <summary>
    /// The second row shows that spaces around a name are ignored. Null, blank and unknown names, a
    /// type that is no output, and the output interface itself all end at HostOutput instead of
    /// throwing.
    /// </summary>
    public static TheoryData<string?, Type> OutputNames => new()
    {
        { "Velmora.FilteredLogger.Output.ConsoleOutput", typeof(ConsoleOutput) },
        { " Velmora.FilteredLogger.Output.ConsoleOutput ", typeof(ConsoleOutput) },
        { BuildFilterSettings.DefaultOutputType, typeof(HostOutput) },
        { null, typeof(HostOutput) },
        { "", typeof(HostOutput) },
        { "   ", typeof(HostOutput) },
        { "No.Such.Output", typeof(HostOutput) },
        { "Velmora.Config.DiagnosticsConfig", typeof(HostOutput) },
        { "Velmora.FilteredLogger.ILoggerOutput", typeof(HostOutput) },
    };

    [Theory]
    [MemberData(nameof(OutputNames))]
    public void OutputProviderType_IsTheNamedConcreteOutput_OrTheEnginesLog(string? outputType, Type expected)
    {
        foreach (var developmentBuild in new[] { false, true })
        {
            // The scope must be open while the node is read, since the node's choice depends on
            // the build kind set here; it closes at the end of each pass, before the next kind
            // opens.
            using var scope = new FrameworkScope(developmentBuild: developmentBuild);
            var node = new LoggerConfiguratorConfigNode();
            var other = new BuildFilterSettings { outputType = "Velmora.FilteredLogger.Output.ConsoleOutput" };
            var settings = new BuildFilterSettings { outputType = outputType! };
            // The unused slot names ConsoleOutput, so reading the wrong slot gives the wrong type
            // in every row that expects HostOutput. The rows that expect ConsoleOutput cannot show
            // that, which is why the settings instance is compared too.
            if (developmentBuild) (node.devBuildFilterSettings, node.releaseBuildFilterSettings) = (settings, other);
            else (node.releaseBuildFilterSettings, node.devBuildFilterSettings) = (settings, other);

            Assert.Equal(expected, node.OutputProviderType);
            Assert.Same(settings, node.CurrentSettings);
        }
    }

    [Fact]
    public void Validate_RestoresMissingSettings_WithTheReleaseBuildShowingWarningsAndErrors()
    {
        var node = new LoggerConfiguratorConfigNode
        {
            releaseBuildFilterSettings = null!,
            devBuildFilterSettings = null!,
            editorFilterSettings = null!,
        };

        node.Validate();

        Assert.Equal(Severity.Warning | Severity.Error, node.releaseBuildFilterSettings.typeFilter);
        Assert.Equal((Severity)int.MaxValue, node.devBuildFilterSettings.typeFilter);
        Assert.Equal((Severity)int.MaxValue, node.editorFilterSettings.typeFilter);
        // The restored settings also need an output name; the default one resolves to HostOutput,
        // as the OutputNames rows show.
        Assert.All(
            new[] { node.releaseBuildFilterSettings, node.devBuildFilterSettings, node.editorFilterSettings },
            s => Assert.Equal(BuildFilterSettings.DefaultOutputType, s.outputType));
    }

    [Fact]
    public void Categories_ToleratesMissingLists()
    {
        // Validate is not called, so the Categories getter itself has to cope with null lists. The
        // null group comes before the good one, which shows that it is skipped and does not end
        // the walk.
        var node = new LoggerConfiguratorConfigNode
        {
            predefinedCategories = null!,
            customCategories = null!,
            groupedCategories = [null!, new CategoryGroup("g") { categories = [new CategoryConfig("Kept")] }],
        };

        Assert.Equal(["Kept"], node.Categories.Select(c => c.category));
        // Now all three lists are null, and the result must be an empty sequence, not null.
        node.groupedCategories = null!;
        Assert.Empty(node.Categories);
    }
}
