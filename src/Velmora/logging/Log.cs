using System.Runtime.CompilerServices;
using System.Security;
using Velmora.FilteredLogger;

namespace Velmora;

/// <summary>
/// The framework's logging facade: Info, Warning and Error with an optional priority (0 by default) and an
/// optional scene object as context. The <see cref="FilteredLogger.Logger"/> behind it is created on first
/// use and decides per output whether a message is written; texts, builders and formats run only then.
/// </summary>
public static partial class Log
{
    private static readonly object CreationGate = new();
    private static Logger? _logger;
    private static volatile bool _isConstructing;

    /// <summary>The single logger, created by the first call.</summary>
    public static Logger Logger
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Volatile.Read(ref _logger) ?? Create();
    }

    /// <summary>True while the logger is being created (its loaders may log; those lines use the built-in output).</summary>
    public static bool IsConstructing => _isConstructing;

    public static bool IsCreated => !_isConstructing;

    public static bool AutogenerateCategories
    {
        get => Logger.AutogenerateCategories;
        set => Logger.AutogenerateCategories = value;
    }

    public static void AddConfig(ILoggerOutputConfig config) => Logger.AddConfig(config);

    public static void RemoveConfig(ILoggerOutputConfig config) => Logger.RemoveConfig(config);

    [DynamicSecurityMethod]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool CanDisplayLog(Severity severity) => Logger.CanDisplayLog(Logger.DefaultOutputConfiguration, Logger.DefaultPriority, severity);

    [DynamicSecurityMethod]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool CanDisplayLog(uint priority, Severity severity) => Logger.CanDisplayLog(Logger.DefaultOutputConfiguration, priority, severity);

    [DynamicSecurityMethod]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, Severity severity) => Logger.CanDisplayLog(outputConfig, Logger.DefaultPriority, severity);

    [DynamicSecurityMethod]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity) => Logger.CanDisplayLog(outputConfig, priority, severity);

    /// <summary>
    /// Replaces the logger with a fresh one built from the current host and configuration. Start-up calls
    /// it once the engine's host is in place, so output configuration reflects the real build.
    /// </summary>
    internal static Logger Recreate()
    {
        lock (CreationGate)
        {
            Volatile.Write(ref _logger, null);
            return Create();
        }
    }

    private static Logger Create()
    {
        lock (CreationGate)
        {
            if (Volatile.Read(ref _logger) is { } existing) return existing;
            _isConstructing = true;
            try
            {
                // Published before the loaders run: a loader that logs (say, about a missing configuration)
                // reaches the built-in output instead of recursing into creation.
                var logger = new Logger(builtIn: null);
                Volatile.Write(ref _logger, logger);
                logger.LoadOutputConfigurations(logger.CreateLoaders());
                return logger;
            }
            finally
            {
                _isConstructing = false;
            }
        }
    }
}
