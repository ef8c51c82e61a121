using Driftwell.Engine;
using Velmora.Host;

namespace Velmora.Utility;

// Interim: worker and dispatch lines go straight to the host's log until the filtered logger lands.
internal static class Log
{
    public static void Info(string message) => HostEnvironment.Current.WriteLog(LogLevel.Info, message, null);
    public static void Warning(string message) => HostEnvironment.Current.WriteLog(LogLevel.Warning, message, null);
    public static void Error(string message) => HostEnvironment.Current.WriteLog(LogLevel.Error, message, null);
    public static void InfoFormat(string format, object? a) => Info(string.Format(format, a));
    public static void InfoFormat(string format, object? a, object? b) => Info(string.Format(format, a, b));
}
