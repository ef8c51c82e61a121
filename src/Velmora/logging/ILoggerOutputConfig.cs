namespace Velmora.FilteredLogger;

/// <summary>One output of the logger with its filters.</summary>
public interface ILoggerOutputConfig
{
    /// <summary>Category filters; null or empty means every category passes.</summary>
    IReadOnlyList<CategoryConfig>? Categories { get; }

    Severity TypeFilter { get; }

    /// <summary>The class implementing <see cref="ILoggerOutput"/> that writes this configuration's messages.</summary>
    Type OutputProviderType { get; }

    /// <summary>True when this configuration replaces the logger's built-in output.</summary>
    bool DisableBuiltInOutput { get; }
}
