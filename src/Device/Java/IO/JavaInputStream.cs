namespace Driftwell.Device.Java;

/// <summary>The desktop "java.io.InputStream": bytes from a stream the device opened (a URL's content).</summary>
[JavaClass("java.io.InputStream")]
public sealed class JavaInputStream
{
    private Stream? _stream;

    public JavaInputStream(Stream stream) => _stream = stream ?? throw new ArgumentNullException(nameof(stream));

    internal Stream Stream => _stream ?? throw new JavaException("java.io.IOException", "Stream closed");

    /// <summary>The next byte (0 to 255), or -1 at the end.</summary>
    [JavaMethod("read")]
    public int Read() => Stream.ReadByte();

    /// <summary>Everything left in the stream (arrays cross the bridge by copy, so this is how bytes come back).</summary>
    [JavaMethod("readAllBytes")]
    public byte[] ReadAllBytes()
    {
        using var copy = new MemoryStream();
        Stream.CopyTo(copy);
        return copy.ToArray();
    }

    [JavaMethod("close")]
    public void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
