using Driftwell.Engine;

namespace Velmora.FilteredLogger.Output;

/// <summary>Writes each message as one line to the process's standard output.</summary>
public sealed class ConsoleOutput : ILoggerOutput
{
    public void Log(string message, uint priority, Severity severity, GameObject? context) => Log(message, priority, severity);

    public void Log(string message, uint priority, Severity severity)
    {
        if (severity is Severity.Info or Severity.Warning or Severity.Error) Console.Out.WriteLine(message);
    }
}
