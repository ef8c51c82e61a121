namespace Velmora.FilteredLogger;

/// <summary>
/// Supplies an output configuration to the logger. The logger creates one instance of every concrete
/// loader class it finds when it starts.
/// </summary>
public interface ILoggerOutputConfigLoader
{
    /// <summary>Raised with (new, old) when the configuration this loader gave has been replaced.</summary>
    event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

    bool AutogenerateCategories { get; }

    ILoggerOutputConfig? Load();
}
