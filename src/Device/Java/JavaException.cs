namespace Driftwell.Device.Java;

/// <summary>
/// A Java exception that crossed the bridge: an unknown class, method or field, arguments no overload takes,
/// or a failure thrown by the Java side itself. The message starts with the Java exception class, as the
/// phone's bridge reports it (e.g. "java.lang.NoSuchMethodError: ...").
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaExceptionClass, string detail, Exception? innerException = null)
        : base($"{javaExceptionClass}: {detail}", innerException)
    {
        JavaExceptionClass = javaExceptionClass;
        Detail = detail;
    }

    /// <summary>The Java class of the exception, e.g. "java.lang.ClassNotFoundException".</summary>
    public string JavaExceptionClass { get; }

    /// <summary>The message without the class prefix.</summary>
    public string Detail { get; }

    internal static JavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException", className);

    internal static JavaException NoSuchMethod(string detail) => new("java.lang.NoSuchMethodError", detail);

    internal static JavaException NoSuchField(string detail) => new("java.lang.NoSuchFieldError", detail);

    internal static JavaException ClassCast(string detail) => new("java.lang.ClassCastException", detail);

    /// <summary>
    /// Wraps a failure thrown inside a desktop implementation as the Java exception it stands for, so callers
    /// see the same kind of failure a phone would raise.
    /// </summary>
    internal static JavaException FromImplementation(Exception failure) => failure switch
    {
        JavaException java => java,
        ArgumentOutOfRangeException or IndexOutOfRangeException => new("java.lang.IndexOutOfBoundsException", failure.Message, failure),
        ArgumentNullException or NullReferenceException => new("java.lang.NullPointerException", failure.Message, failure),
        ArgumentException => new("java.lang.IllegalArgumentException", failure.Message, failure),
        InvalidOperationException => new("java.lang.IllegalStateException", failure.Message, failure),
        NotSupportedException or NotImplementedException => new("java.lang.UnsupportedOperationException", failure.Message, failure),
        _ => new("java.lang.RuntimeException", failure.Message, failure),
    };
}
