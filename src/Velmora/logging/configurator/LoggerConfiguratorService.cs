using Velmora.Config;

namespace Velmora.FilteredLoggerConfigurator;

/// <summary>The framework service behind <c>Core.LoggerConfigurator</c>; ready as soon as it starts.</summary>
public sealed class LoggerConfiguratorService : CoreService, ILoggerConfiguratorService
{
    public LoggerConfiguratorConfigNode LoadedConfig => ConfigTools.Config.GetConfigNode<LoggerConfiguratorConfigNode>();
}
