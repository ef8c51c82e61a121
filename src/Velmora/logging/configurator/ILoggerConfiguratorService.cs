using Velmora.Initialization;

namespace Velmora.FilteredLoggerConfigurator;

/// <summary>Exposes the logger configuration that the framework loaded.</summary>
[ServiceIdentifyingType]
public interface ILoggerConfiguratorService : ICoreService
{
    LoggerConfiguratorConfigNode LoadedConfig { get; }
}
