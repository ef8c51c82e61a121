using Driftwell.Engine;

namespace Velmora.FilteredLogger;

/// <summary>Where accepted messages are written. Called from any thread that logs.</summary>
public interface ILoggerOutput
{
    /// <summary>Writes a message linked to <paramref name="context"/> (a scene object the engine's log can point at).</summary>
    void Log(string message, uint priority, Severity severity, GameObject? context);

    void Log(string message, uint priority, Severity severity);
}
