/*
 * Provides the Warning-level logging calls, matching the Info overloads signature for signature
 * and differing in the severity they pass. Plain calls wrap an object or a delegate, format calls
 * wrap a format string with its arguments, and each one hands the wrapper straight to
 * Logger.Write. The text is produced from the wrapper when GetText is called on it. Callers can
 * therefore switch between Info and Warning by changing only the method name, which holds as long
 * as both sets are changed together.
 */
using System.Security;
using Driftwell.Engine;
using Velmora.FilteredLogger;

namespace Velmora;

public static partial class Log
{
    /// <summary>
    /// The attribute keeps the calling method's frame on the stack, from which the message's
    /// categories are taken. Without it, an optimised build could inline the caller away and the
    /// message would be filed under another method.
    /// </summary>
    [DynamicSecurityMethod]
    public static void Warning(object? message) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new ObjectText(message), null);

    /// <summary>
    /// A lambda binds here rather than to the object overload, so Warning(() =&gt; Describe()) logs
    /// the returned string and not the delegate's type name. A delegate that returns null logs
    /// "Null".
    /// </summary>
    [DynamicSecurityMethod]
    public static void Warning(Func<string> messageBuilder) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new BuilderText(messageBuilder), null);

    /// <summary>
    /// The context may be null, which passes the same values to the logger as the overload without
    /// it.
    /// </summary>
    [DynamicSecurityMethod]
    public static void Warning(object? message, GameObject? context) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new ObjectText(message), context);

    [DynamicSecurityMethod]
    public static void Warning(Func<string> messageBuilder, GameObject? context) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new BuilderText(messageBuilder), context);

    /// <summary>
    /// A constant such as 3 converts to uint by itself, but an int variable needs a cast to select
    /// this overload.
    /// </summary>
    [DynamicSecurityMethod]
    public static void Warning(object? message, uint priority) =>
        Logger.Write(Severity.Warning, priority, new ObjectText(message), null);

    /// <summary>
    /// The priority is passed to the logger next to the wrapped delegate, so it is known before any
    /// text has been built.
    /// </summary>
    [DynamicSecurityMethod]
    public static void Warning(Func<string> messageBuilder, uint priority) =>
        Logger.Write(Severity.Warning, priority, new BuilderText(messageBuilder), null);

    [DynamicSecurityMethod]
    public static void Warning(object? message, uint priority, GameObject? context) =>
        Logger.Write(Severity.Warning, priority, new ObjectText(message), context);

    [DynamicSecurityMethod]
    public static void Warning(Func<string> messageBuilder, uint priority, GameObject? context) =>
        Logger.Write(Severity.Warning, priority, new BuilderText(messageBuilder), context);

    /// <summary>
    /// The format string and its argument travel separately inside MessageArgs, and GetMessage
    /// joins them only when GetText is called. An object that changes in between is therefore seen
    /// in its later state.
    /// </summary>
    [DynamicSecurityMethod]
    public static void WarningFormat(string format, object? arg1) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1)), null);

    [DynamicSecurityMethod]
    public static void WarningFormat(string format, object? arg1, object? arg2) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1, arg2)), null);

    [DynamicSecurityMethod]
    public static void WarningFormat(string format, object? arg1, object? arg2, object? arg3) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1, arg2, arg3)), null);

    /// <summary>
    /// A call with only a format string, such as WarningFormat("Done"), lands here with an empty
    /// array. A literal null as the sole argument lands here too, as a null array and not as one
    /// null element.
    /// </summary>
    [DynamicSecurityMethod]
    public static void WarningFormat(string format, params object?[]? args) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new FormatText(new MessageArgs(format, args)), null);

    /// <summary>
    /// The GameObject goes to the logger as context and is not one of the format arguments, so {0}
    /// refers to arg1.
    /// </summary>
    [DynamicSecurityMethod]
    public static void WarningFormat(GameObject? context, string format, object? arg1) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1)), context);

    [DynamicSecurityMethod]
    public static void WarningFormat(GameObject? context, string format, object? arg1, object? arg2) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1, arg2)), context);

    [DynamicSecurityMethod]
    public static void WarningFormat(GameObject? context, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new FormatText(new MessageArgs(format, arg1, arg2, arg3)), context);

    [DynamicSecurityMethod]
    public static void WarningFormat(GameObject? context, string format, params object?[]? args) =>
        Logger.Write(Severity.Warning, Logger.DefaultPriority, new FormatText(new MessageArgs(format, args)), context);

    /// <summary>
    /// Position decides the meaning of a number: in WarningFormat(2, "Slot {0}", 7) the 2 is the
    /// priority, while in WarningFormat("Slot {0}", 7, 2) it is the second format argument.
    /// </summary>
    [DynamicSecurityMethod]
    public static void WarningFormat(uint priority, string format, object? arg1) =>
        Logger.Write(Severity.Warning, priority, new FormatText(new MessageArgs(format, arg1)), null);

    [DynamicSecurityMethod]
    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2) =>
        Logger.Write(Severity.Warning, priority, new FormatText(new MessageArgs(format, arg1, arg2)), null);

    [DynamicSecurityMethod]
    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.Write(Severity.Warning, priority, new FormatText(new MessageArgs(format, arg1, arg2, arg3)), null);

    /// <summary>
    /// With one to three separate arguments the compiler prefers the fixed overloads above, so this
    /// one serves the other counts and ready-made object arrays.
    /// </summary>
    [DynamicSecurityMethod]
    public static void WarningFormat(uint priority, string format, params object?[]? args) =>
        Logger.Write(Severity.Warning, priority, new FormatText(new MessageArgs(format, args)), null);

    [DynamicSecurityMethod]
    public static void WarningFormat(uint priority, GameObject? context, string format, object? arg1) =>
        Logger.Write(Severity.Warning, priority, new FormatText(new MessageArgs(format, arg1)), context);

    [DynamicSecurityMethod]
    public static void WarningFormat(uint priority, GameObject? context, string format, object? arg1, object? arg2) =>
        Logger.Write(Severity.Warning, priority, new FormatText(new MessageArgs(format, arg1, arg2)), context);

    [DynamicSecurityMethod]
    public static void WarningFormat(uint priority, GameObject? context, string format, object? arg1, object? arg2, object? arg3) =>
        Logger.Write(Severity.Warning, priority, new FormatText(new MessageArgs(format, arg1, arg2, arg3)), context);

    /// <summary>
    /// The most general form: the caller supplies everything except the severity, and no default is
    /// filled in.
    /// </summary>
    [DynamicSecurityMethod]
    public static void WarningFormat(uint priority, GameObject? context, string format, params object?[]? args) =>
        Logger.Write(Severity.Warning, priority, new FormatText(new MessageArgs(format, args)), context);
}
