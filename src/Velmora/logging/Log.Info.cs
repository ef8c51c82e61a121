/*
 * Provides the Info-level logging calls, in a plain family (Info) and a format family
 * (InfoFormat). Each overload wraps its input in a struct that can produce the text later, fills
 * in the default priority or a null context where the caller gave none, and passes everything to
 * Logger.Write. No overload goes through another, so the call depth between the caller and the
 * logger is the same for each. A new overload needs the same direct call and the same attribute,
 * because the logger takes categories from the caller's stack frame.
 */
using System.Security;
using Driftwell.Engine;
using Velmora.FilteredLogger;

namespace Velmora;

public static partial class Log
{
    /// <summary>
    /// The object's ToString runs only when the text is asked for, so a rejected message does not
    /// pay for it. A null message becomes "Null".
    /// </summary>
    [DynamicSecurityMethod]
    public static void Info(object? message) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new ObjectText(message), null);

    /// <summary>
    /// The delegate is invoked only when the text is needed, which suits messages that are costly
    /// to build. A literal null argument also binds here, as Func is more specific than object, and
    /// still gives "Null".
    /// </summary>
    [DynamicSecurityMethod]
    public static void Info(Func<string> messageBuilder) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new BuilderText(messageBuilder), null);

    [DynamicSecurityMethod]
    public static void Info(object? message, GameObject? context) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new ObjectText(message), context);

    [DynamicSecurityMethod]
    public static void Info(Func<string> messageBuilder, GameObject? context) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new BuilderText(messageBuilder), context);

    /// <summary>
    /// The number is a priority, not a format argument: Info("Loaded {0}", 5) logs the text "Loaded
    /// {0}" unchanged at priority 5. Use InfoFormat to fill placeholders.
    /// </summary>
    [DynamicSecurityMethod]
    public static void Info(object? message, uint priority) =>
        Logger.Write(Severity.Info, priority, new ObjectText(message), null);

    [DynamicSecurityMethod]
    public static void Info(Func<string> messageBuilder, uint priority) =>
        Logger.Write(Severity.Info, priority, new BuilderText(messageBuilder), null);

    /// <summary>
    /// With both extras, priority comes before context in the plain family.
    /// </summary>
    [DynamicSecurityMethod]
    public static void Info(object? message, uint priority, GameObject? context) =>
        Logger.Write(Severity.Info, priority, new ObjectText(message), context);

    [DynamicSecurityMethod]
    public static void Info(Func<string> messageBuilder, uint priority, GameObject? context) =>
        Logger.Write(Severity.Info, priority, new BuilderText(messageBuilder), context);

    /// <summary>
    /// The overloads with one to three arguments spare the call site the array that the params
    /// overload needs. Value types are still boxed, and argument expressions are evaluated before
    /// the call even if the message is then rejected.
    /// </summary>
    [DynamicSecurityMethod]
    public static void InfoFormat(string format, object? arg1) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1)), null);

    [DynamicSecurityMethod]
    public static void InfoFormat(string format, object? arg1, object? arg2) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1, arg2)), null);

    [DynamicSecurityMethod]
    public static void InfoFormat(string format, object? arg1, object? arg2, object? arg3) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1, arg2, arg3)), null);

    /// <summary>
    /// Chosen for no arguments or for four and more. An object array passed as the only argument
    /// also binds here, so its elements become the format arguments, whereas an int array binds to
    /// the single-argument overload as one value. The args array itself can be null and is handed
    /// on as it is.
    /// </summary>
    [DynamicSecurityMethod]
    public static void InfoFormat(string format, params object?[]? args) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new FormatText(new MessageArgs(format, args)), null);

    /// <summary>
    /// In the format family the context comes first; a GameObject placed after the format string
    /// would be taken as a format argument instead.
    /// </summary>
    [DynamicSecurityMethod]
    public static void InfoFormat(GameObject? context, string format, object? arg1) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1)), context);

    [DynamicSecurityMethod]
    public static void InfoFormat(GameObject? context, string format, object? arg1, object? arg2) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1, arg2)), context);

    [DynamicSecurityMethod]
    public static void InfoFormat(GameObject? context, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1, arg2, arg3)), context);

    [DynamicSecurityMethod]
    public static void InfoFormat(GameObject? context, string format, params object?[]? args) =>
        Logger.Write(Severity.Info, Logger.DefaultPriority, new FormatText(new MessageArgs(format, args)), context);

    /// <summary>
    /// A leading number selects the priority: InfoFormat(5, "Loaded {0}", 7) has priority 5 and 7
    /// as its one format argument.
    /// </summary>
    [DynamicSecurityMethod]
    public static void InfoFormat(uint priority, string format, object? arg1) =>
        Logger.Write(Severity.Info, priority, new FormatText(new MessageArgs(format, arg1)), null);

    [DynamicSecurityMethod]
    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2) =>
        Logger.Write(Severity.Info, priority, new FormatText(new MessageArgs(format, arg1, arg2)), null);

    [DynamicSecurityMethod]
    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.Write(Severity.Info, priority, new FormatText(new MessageArgs(format, arg1, arg2, arg3)), null);

    [DynamicSecurityMethod]
    public static void InfoFormat(uint priority, string format, params object?[]? args) =>
        Logger.Write(Severity.Info, priority, new FormatText(new MessageArgs(format, args)), null);

    /// <summary>
    /// When both are given, the order is priority, context, format, then the arguments.
    /// </summary>
    [DynamicSecurityMethod]
    public static void InfoFormat(uint priority, GameObject? context, string format, object? arg1) =>
        Logger.Write(Severity.Info, priority, new FormatText(new MessageArgs(format, arg1)), context);

    [DynamicSecurityMethod]
    public static void InfoFormat(uint priority, GameObject? context, string format, object? arg1, object? arg2) =>
        Logger.Write(Severity.Info, priority, new FormatText(new MessageArgs(format, arg1, arg2)), context);

    [DynamicSecurityMethod]
    public static void InfoFormat(uint priority, GameObject? context, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.Write(Severity.Info, priority, new FormatText(new MessageArgs(format, arg1, arg2, arg3)), context);

    [DynamicSecurityMethod]
    public static void InfoFormat(uint priority, GameObject? context, string format, params object?[]? args) =>
        Logger.Write(Severity.Info, priority, new FormatText(new MessageArgs(format, args)), context);
}
