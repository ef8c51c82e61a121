using Velmora.Diagnostics;

namespace Velmora.Config;

/// <summary>The framework's exception policy, applied before services start.</summary>
public sealed class DiagnosticsConfig : ConfigNode
{
    public const string ConfigKey = "diagnostics";

    /// <summary>When true, an exception thrown by a service's initialisation is rethrown instead of logged as a failure.</summary>
    public bool throwExceptions;

    public void Apply() => ExceptionPolicy.ThrowExceptions = throwExceptions;
}
