namespace Driftwell.Device.Java;

/// <summary>The desktop "java.io.InputStreamReader": UTF-8 characters (Android's default charset) of a byte stream.</summary>
[JavaClass("java.io.InputStreamReader")]
public sealed class JavaInputStreamReader : JavaReader
{
    [JavaConstructor]
    public JavaInputStreamReader(JavaInputStream stream)
        : base(Decode((stream ?? throw new JavaException("java.lang.NullPointerException", "in")).Stream), stream.Close)
    {
    }
}
