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
    public int Read() => Guard(() => Stream.ReadByte());

    /// <summary>
    /// The bytes left to read, as far as the stream knows (a packaged file's whole size before the first
    /// read), at most <see cref="int.MaxValue"/> as in Java; 0 when it cannot tell.
    /// </summary>
    [JavaMethod("available")]
    public int Available()
    {
        var stream = Stream;
        try
        {
            return (int)Math.Clamp(stream.Length - stream.Position, 0, int.MaxValue);
        }
        catch (NotSupportedException)
        {
            return 0;
        }
    }

    /// <summary>Everything left in the stream (arrays cross the bridge by copy, so this is how bytes come back).</summary>
    [JavaMethod("readAllBytes")]
    public byte[] ReadAllBytes() => Guard(() =>
    {
        using var copy = new MemoryStream();
        Stream.CopyTo(copy);
        return copy.ToArray();
    });

    /// <summary>Up to <paramref name="len"/> bytes, fewer only at the end of the stream.</summary>
    [JavaMethod("readNBytes")]
    public byte[] ReadNBytes(int len)
    {
        if (len < 0) throw new JavaException("java.lang.IllegalArgumentException", "len < 0");
        return Guard(() =>
        {
            var stream = Stream;
            // Grown as bytes arrive rather than allocated at len: a caller may ask for a cap, not a size.
            using var copy = new MemoryStream();
            var buffer = new byte[Math.Min(len, 81920)];
            while (copy.Length < len)
            {
                var read = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, len - copy.Length));
                if (read == 0) break;
                copy.Write(buffer, 0, read);
            }
            return copy.ToArray();
        });
    }

    [JavaMethod("close")]
    public void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>
    /// Turns a failed read into the Java side's I/O failure, as a phone's streams and readers report it: a
    /// broken archive entry is a zip one, anything else an I/O one.
    /// </summary>
    internal static T Guard<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (InvalidDataException e)
        {
            throw new JavaException("java.util.zip.ZipException", e.Message, e);
        }
        catch (IOException e)
        {
            throw new JavaException("java.io.IOException", e.Message, e);
        }
    }
}
