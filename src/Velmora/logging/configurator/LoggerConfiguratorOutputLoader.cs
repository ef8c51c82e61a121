using System.Text.Json;
using Velmora.Config;
using Velmora.FilteredLogger;

namespace Velmora.FilteredLoggerConfigurator;

/// <summary>
/// Gives the logger the "logger" node of the framework configuration, and hands it over again whenever
/// a configuration patch changes, adds or removes the node. Without a shipped configuration, or without
/// the node in it, the node's defaults apply.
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
