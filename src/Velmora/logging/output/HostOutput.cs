/*
 * Translates a message's severity into a level of the host's log and writes it there; the overload
 * without a context object goes through the same path with null.
 */
using Driftwell.Engine;
using Velmora.Host;

namespace Velmora.FilteredLogger.Output;

/// <summary>Writes to the engine's log through the current host: errors, warnings and information entries.</summary>
[FormerlyKnownAs("FilteredLogger.Output.HostOutput")]
public sealed class HostOutput : ILoggerOutput
{
    public void Log(string message, uint priority, Severity severity, GameObject? context)
    {
        var level = severity switch
        {
            Severity.Error => LogLevel.Error,
            Severity.Warning => LogLevel.Warning,
            Severity.Info => LogLevel.Info,
            _ => (LogLevel?)null,
        };
        // A severity equal to none of the three above leaves the level null, and the message is
        // dropped.
        if (level is { } l) HostEnvironment.Current.WriteLog(l, message, context);
    }

    public void Log(string message, uint priority, Severity severity) => Log(message, priority, severity, null);
}
