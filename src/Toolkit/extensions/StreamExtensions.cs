using Driftwell.Engine;

namespace OrvoUtils.Extensions;

public static class StreamExtensions
{
    /// <summary>
    /// Reads the rest of <paramref name="stream"/> into memory and decodes it as
    /// <see cref="ByteExtensions.ToTexture(byte[])"/> does. The stream is read to its end, not closed.
    /// </summary>
    public static Texture ToTexture(this Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray().ToTexture();
    }
}
