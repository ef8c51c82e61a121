/*
 * Presents two public fields through the read-only ILoggerOutputConfig properties, so changing a
 * field changes what the logger is told.
 */
using Velmora.FilteredLogger.Output;

namespace Velmora.FilteredLogger;

/// <summary>The built-in configuration: everything to the engine's log, no categories.</summary>
public sealed class DefaultOutputConfig : ILoggerOutputConfig
{
    public Type outputProviderType = typeof(HostOutput);
    /// <summary>
    /// int.MaxValue sets the low 31 bits, so the Info, Warning and Error bits are all on.
    /// </summary>
    public Severity typeFilter = (Severity)int.MaxValue;

    public IReadOnlyList<CategoryConfig>? Categories => null;

    public Severity TypeFilter => typeFilter;

    public Type OutputProviderType => outputProviderType;

    public bool DisableBuiltInOutput => false;
}
