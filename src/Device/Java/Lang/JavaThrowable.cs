using System.Text;

namespace Driftwell.Device.Java.Lang;

/// <summary>
/// "java.lang.Throwable": what a managed exception passed to the Java side becomes, as the engine's
/// bridge hands a phone's Java code an exception object. It carries what a crash report needs of it:
/// the managed type, the message, the stack (as text, the managed side's own), and its cause.
/// </summary>
[JavaClass(JavaName)]
public sealed class JavaThrowable
{
    public const string JavaName = "java.lang.Throwable";

    // Causes nest; a cycle, or an absurd chain, must not take the bridge down with it.
    private const int MaxCauseDepth = 16;

    [JavaConstructor]
    public JavaThrowable(string? typeName, string? message, string? stackTrace)
        : this(typeName, message, stackTrace, null)
    {
    }

    public JavaThrowable(string? typeName, string? message, string? stackTrace, JavaThrowable? cause)
    {
        TypeName = string.IsNullOrEmpty(typeName) ? JavaName : typeName;
        Message = message;
        StackTrace = stackTrace ?? "";
        Cause = cause;
    }

    /// <summary>The exception's class (the managed full name for one that crossed from the managed side).</summary>
    public string TypeName { get; }

    public string? Message { get; }

    /// <summary>The stack as text, one frame a line; empty for an exception that was never thrown.</summary>
    public string StackTrace { get; }

    public JavaThrowable? Cause { get; }

    /// <summary>The Java side's view of <paramref name="exception"/>, with its inner exceptions as causes.</summary>
    public static JavaThrowable From(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return From(exception, 0);
    }

    private static JavaThrowable From(Exception exception, int depth)
    {
        var cause = exception.InnerException is { } inner && depth < MaxCauseDepth ? From(inner, depth + 1) : null;
        return new JavaThrowable(exception.GetType().FullName, exception.Message, exception.StackTrace, cause);
    }

    [JavaMethod("getMessage")]
    public string? GetMessage() => Message;

    [JavaMethod("getCause")]
    public JavaThrowable? GetCause() => Cause;

    /// <summary>The stack as Java prints it: the throwable's line, its frames, then each cause.</summary>
    [JavaMethod("getStackTraceString")]
    public string GetStackTraceString()
    {
        var text = new StringBuilder();
        var depth = 0;
        for (var current = this; current is not null && depth <= MaxCauseDepth; current = current.Cause, depth++)
        {
            if (depth > 0) text.Append("Caused by: ");
            text.Append(current).Append('\n');
            if (current.StackTrace.Length > 0) text.Append(current.StackTrace.TrimEnd()).Append('\n');
        }
        return text.ToString();
    }

    [JavaMethod("toString")]
    public override string ToString() => Message is null ? TypeName : TypeName + ": " + Message;
}
