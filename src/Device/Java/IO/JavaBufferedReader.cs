namespace Driftwell.Device.Java;

/// <summary>The desktop "java.io.BufferedReader": lines of another reader.</summary>
[JavaClass("java.io.BufferedReader")]
public sealed class JavaBufferedReader : JavaReader
{
    [JavaConstructor]
    public JavaBufferedReader(JavaReader reader)
        : base((reader ?? throw new JavaException("java.lang.NullPointerException", "in")).Text, reader.Close)
    {
    }

    /// <summary>The next line without its terminator ("\n", "\r" or "\r\n"), or null at the end.</summary>
    [JavaMethod("readLine")]
    public string? ReadLine() => JavaInputStream.Guard(() => Text.ReadLine());
}
