using Velmora.Config;
using Velmora.FilteredLogger;
using Velmora.FilteredLogger.Output;
using Velmora.Host;
using Velmora.Utility;

namespace Velmora.FilteredLoggerConfigurator;

/// <summary>
/// The "logger" configuration node: per build kind an output and a severity filter (release builds show
/// warnings and errors), and category filters. Once loaded it replaces the logger's built-in output.
/// </summary>
public sealed class LoggerConfiguratorConfigNode : ConfigNode, ILoggerOutputConfig
{
    public const string ConfigKey = "logger";
    public const string FormerHostOutputName = "FilteredLogger.Output.HostOutput";

    public BuildFilterSettings releaseBuildFilterSettings = new(Severity.Warning | Severity.Error);
    public BuildFilterSettings devBuildFilterSettings = new((Severity)int.MaxValue);
    public BuildFilterSettings editorFilterSettings = new((Severity)int.MaxValue);
    public CategoryGroup predefinedCategories = new("Predefined Categories");
    public List<CategoryConfig> customCategories = new();
    public List<CategoryGroup> groupedCategories = new();

    /// <summary>The settings of the running build kind (development or release; the editor has no run time here).</summary>
    public BuildFilterSettings CurrentSettings => Application.IsDevelopmentBuild ? devBuildFilterSettings : releaseBuildFilterSettings;

    public IReadOnlyList<CategoryConfig> Categories
    {
        get
        {
            var all = new List<CategoryConfig>();
            if (predefinedCategories?.categories is { } predefined) all.AddRange(predefined);
            if (customCategories is not null) all.AddRange(customCategories);
            foreach (var group in groupedCategories ?? [])
                if (group?.categories is { } grouped) all.AddRange(grouped);
            return all;
        }
    }

    public Severity TypeFilter => CurrentSettings?.typeFilter ?? (Severity)int.MaxValue;

    /// <summary>The output class named by the current settings; the engine's log when the name does not resolve to an output.</summary>
    public Type OutputProviderType
    {
        get
        {
            var name = CurrentSettings?.outputType;
            var type = string.IsNullOrWhiteSpace(name) ? null : ReflectionUtility.GetTypeIncludingFormerNames(name);
            return type is not null && typeof(ILoggerOutput).IsAssignableFrom(type) && !type.IsAbstract ? type : typeof(HostOutput);
        }
    }

    public bool DisableBuiltInOutput => true;

    /// <summary>Rewrites an output name stored before the outputs moved under "Velmora.".</summary>
    public override void Validate()
    {
        releaseBuildFilterSettings ??= new BuildFilterSettings(Severity.Warning | Severity.Error);
        devBuildFilterSettings ??= new BuildFilterSettings((Severity)int.MaxValue);
        editorFilterSettings ??= new BuildFilterSettings((Severity)int.MaxValue);
        foreach (var settings in new[] { releaseBuildFilterSettings, devBuildFilterSettings, editorFilterSettings })
            if (settings.outputType == FormerHostOutputName) settings.outputType = BuildFilterSettings.DefaultOutputType;
    }
}
