using System.Text.Json;
using Velmora.Config;
using Velmora.FilteredLogger;

namespace Velmora.FilteredLoggerConfigurator;

/// <summary>
/// Gives the logger the "logger" node of the framework configuration, and hands it over again whenever
/// a configuration patch changes the node. Without any shipped configuration (tools, tests of other
/// parts) it gives nothing, and the logger keeps its built-in output, which shows every line.
/// </summary>
public sealed class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader
{
    private LoggerConfiguratorConfigNode? _node;

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    public bool AutogenerateCategories => _node?.CurrentSettings?.autogenerateCategories ?? true;

    public ILoggerOutputConfig? Load()
    {
        try
        {
            ConfigTools.LoadConfig();
        }
        catch (JsonException)
        {
            // Already logged; the empty configuration gives the default node below.
        }
        if (!ConfigTools.HasLocalConfig) return null;
        Watch(ReadNode());
        return _node;
    }

    private static LoggerConfiguratorConfigNode ReadNode() =>
        ConfigTools.Config.GetDeserializedPropertyTree<LoggerConfiguratorConfigNode>(LoggerConfiguratorConfigNode.ConfigKey);

    private void Watch(LoggerConfiguratorConfigNode node)
    {
        if (ReferenceEquals(node, _node)) return;
        if (_node is not null) _node.UpdatedExternally -= OnNodeUpdated;
        _node = node;
        node.UpdatedExternally += OnNodeUpdated;
    }

    private void OnNodeUpdated(ConfigNode updated)
    {
        var old = _node;
        Watch(ReadNode());
        LoggerOutputConfigChangedFrom?.Invoke(_node, old);
    }
}
