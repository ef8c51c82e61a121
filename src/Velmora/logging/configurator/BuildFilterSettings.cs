using Velmora.FilteredLogger;

namespace Velmora.FilteredLoggerConfigurator;

/// <summary>The logger's output and severity filter for one kind of build.</summary>
[Serializable]
public sealed class BuildFilterSettings
{
    public const string DefaultOutputType = "Velmora.FilteredLogger.Output.HostOutput";

    public string outputType = DefaultOutputType;
    public Severity typeFilter = (Severity)int.MaxValue;
    public bool autogenerateCategories = true;

    public BuildFilterSettings()
    {
    }

    public BuildFilterSettings(Severity typeFilter) => this.typeFilter = typeFilter;
}
