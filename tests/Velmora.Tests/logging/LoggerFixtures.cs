/*
 * Gives the logging tests outputs that remember their lines, a configuration and a loader they can
 * set by hand, and emitters placed in chosen namespaces. A test builds a logger with
 * LoggerFactory.Create, writes through it or through an emitter, then fetches the output instance
 * held by the logger with BuiltIn or OutputOf and reads what arrived. The emitters only forward to
 * Logger.Write; what matters is the namespace and class the call comes from, because categories
 * are taken from the stack.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Driftwell.Engine;
using Velmora.FilteredLogger;

namespace Velmora.Tests.Logging
{
    /// <summary>An output that keeps what it was given.</summary>
    public sealed class RecordingOutput : ILoggerOutput
    {
        /// <summary>
        /// A concurrent queue, because some tests write from several threads at once and then count
        /// the entries.
        /// </summary>
        public ConcurrentQueue<(string Message, uint Priority, Severity Severity, GameObject? Context)> Entries { get; } = new();

        /// <summary>
        /// Builds a new list at each read, so a list taken earlier does not show later writes.
        /// </summary>
        public List<string> Messages => Entries.Select(e => e.Message).ToList();

        public void Log(string message, uint priority, Severity severity, GameObject? context) => Entries.Enqueue((message, priority, severity, context));

        public void Log(string message, uint priority, Severity severity) => Entries.Enqueue((message, priority, severity, null));
    }

    /// <summary>A second output class, for configurations that must not share the recording one.</summary>
    public sealed class OtherRecordingOutput : ILoggerOutput
    {
        /// <summary>
        /// A plain list without locking, so it suits tests that write from one thread at a time.
        /// </summary>
        public List<string> Messages { get; } = new();

        public void Log(string message, uint priority, Severity severity, GameObject? context) => Messages.Add(message);

        public void Log(string message, uint priority, Severity severity) => Messages.Add(message);
    }

    public sealed class TestOutputConfig : ILoggerOutputConfig
    {
        public List<CategoryConfig>? CategoryList { get; set; }

        public IReadOnlyList<CategoryConfig>? Categories => CategoryList;

        /// <summary>
        /// The low 31 bits are all set, so a bit test passes for any single flag with a positive
        /// value until a test narrows it.
        /// </summary>
        public Severity TypeFilter { get; set; } = (Severity)int.MaxValue;

        public Type OutputProviderType { get; set; } = typeof(RecordingOutput);

        public bool DisableBuiltInOutput { get; set; }
    }

    public sealed class TestLoader : ILoggerOutputConfigLoader
    {
        public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? LoggerOutputConfigChangedFrom;

        public ILoggerOutputConfig? Config { get; set; }

        public bool AutogenerateCategories { get; set; }

        public bool Throws { get; set; }

        /// <summary>
        /// With Throws set, the exception leaves Load before Config is read.
        /// </summary>
        public ILoggerOutputConfig? Load() => Throws ? throw new InvalidOperationException("broken loader") : Config;

        public void Change(ILoggerOutputConfig? next)
        {
            // The old value is kept before Config is overwritten, and Config is set before the
            // event, so a handler that calls Load already gets the new one. The event passes the
            // new configuration first and the old one second.
            var old = Config;
            Config = next;
            LoggerOutputConfigChangedFrom?.Invoke(next, old);
        }
    }

    internal static class LoggerFactory
    {
        /// <summary>A logger whose built-in output records, with <paramref name="loaders"/> loaded.</summary>
        public static Logger Create(params ILoggerOutputConfigLoader[] loaders)
        {
            var logger = new Logger(new TestOutputConfig());
            logger.LoadOutputConfigurations(loaders);
            return logger;
        }

        /// <summary>
        /// The cast holds for loggers from Create, whose built-in configuration keeps the default
        /// RecordingOutput type; another output type would throw InvalidCastException.
        /// </summary>
        public static RecordingOutput BuiltIn(this Logger logger) => (RecordingOutput)logger.BuiltInOutputConfiguration.output;

        public static T OutputOf<T>(this Logger logger, ILoggerOutputConfig config) where T : ILoggerOutput =>
            (T)logger.FindOutputConfiguration(config)!.output;
    }
}

namespace Velmora.CrossPromo
{
    public static class CrossPromoEmitter
    {
        /// <summary>
        /// Keeps this method's own frame on the stack. Inlined into a test, the message would take
        /// the test's categories instead of those of Velmora.CrossPromo.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Emit(Logger logger, Severity severity, uint priority = 0) => logger.Write(severity, priority, "from cross-promo");
    }
}

namespace Velmora.CrossPromo.Nimb
{
    /// <summary>
    /// Sits one namespace below Velmora.CrossPromo, so its messages carry the parent's category as
    /// well as Velmora.CrossPromo.Nimb.
    /// </summary>
    public static class NimbEmitter
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Emit(Logger logger, Severity severity, uint priority = 0) => logger.Write(severity, priority, "from nimb");
    }
}

namespace Velmora.Consent
{
    public static class ConsentEmitter
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Emit(Logger logger, Severity severity, uint priority = 0) => logger.Write(severity, priority, "from consent");
    }
}

/// <summary>A class without a namespace: its only category is its name.</summary>
public static class GlobalEmitter
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Emit(Logger logger, Severity severity, uint priority = 0) => logger.Write(severity, priority, "from global");
}
