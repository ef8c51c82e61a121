/*
 * Encodes whole frames of palette indices into an in-memory GIF. Encode writes the header, the
 * padded palette and the loop extension, then for each frame a control block, an image descriptor
 * and the compressed indices, and last the trailer. Lzw compresses one frame on its own, starting
 * from a fresh table, so no frame depends on another's codes. The order of writes is the file
 * format itself, and BinaryWriter's little-endian numbers are what GIF expects.
 */
namespace Driftwell.PublisherService.Catalogue;

/// <summary>
/// Writes an animated GIF from frames of palette indices (one global palette of up to 256 colours,
/// looping forever): the catalogue's full-screen creatives.
/// </summary>
public static class GifEncoder
{
    public static byte[] Encode(int width, int height, IReadOnlyList<(byte R, byte G, byte B)> palette, IReadOnlyList<byte[]> frames, int delayHundredths)
    {
        if (palette.Count is < 2 or > 256) throw new ArgumentException("A GIF palette holds 2 to 256 colours.", nameof(palette));
        // Finds the smallest power of two that holds the palette: 4 colours give 2 bits, 5 give 3.
        var bits = 1;
        while (1 << bits < palette.Count) bits++;
        using var output = new MemoryStream();
        var writer = new BinaryWriter(output);
        writer.Write("GIF89a"u8);
        writer.Write((ushort)width);
        writer.Write((ushort)height);
        // Flags a global palette and stores its size as bits - 1, so 4 colours give 0x91.
        writer.Write((byte)(0x80 | ((bits - 1) << 4) | (bits - 1)));
        writer.Write((byte)0);
        writer.Write((byte)0);
        // The table must have exactly the size declared above, so a 5-colour palette is filled up
        // to 8 entries with black.
        for (var i = 0; i < 1 << bits; i++)
        {
            var (r, g, b) = i < palette.Count ? palette[i] : ((byte)0, (byte)0, (byte)0);
            writer.Write(r);
            writer.Write(g);
            writer.Write(b);
        }
        // Loop forever.
        writer.Write([0x21, 0xFF, 0x0B]);
        writer.Write("NETSCAPE2.0"u8);
        writer.Write([0x03, 0x01, 0x00, 0x00, 0x00]);

        foreach (var frame in frames)
        {
            if (frame.Length != width * height) throw new ArgumentException($"Every frame holds {width * height} indices.", nameof(frames));
            writer.Write([0x21, 0xF9, 0x04, 0x04]);
            writer.Write((ushort)delayHundredths);
            writer.Write([(byte)0, (byte)0]);
            writer.Write((byte)0x2C);
            writer.Write((ushort)0);
            writer.Write((ushort)0);
            writer.Write((ushort)width);
            writer.Write((ushort)height);
            writer.Write((byte)0);
            // GIF allows no code size below 2, even for a two-colour palette.
            var minimumCodeSize = Math.Max(2, bits);
            writer.Write((byte)minimumCodeSize);
            var data = Lzw(frame, minimumCodeSize);
            // Image data travels in blocks led by a one-byte length: 600 bytes become 255, 255 and
            // 90, and the zero after the loop ends them.
            for (var offset = 0; offset < data.Length; offset += 255)
            {
                var count = Math.Min(255, data.Length - offset);
                writer.Write((byte)count);
                writer.Write(data, offset, count);
            }
            writer.Write((byte)0);
        }
        writer.Write((byte)0x3B);
        writer.Flush();
        return output.ToArray();
    }

    /// <summary>GIF's variable-width LZW, codes packed least significant bit first.</summary>
    private static byte[] Lzw(byte[] indices, int minimumCodeSize)
    {
        // Codes below clear stand for the indices themselves, then come clear and end; with a
        // minimum size of 2 these are 4 and 5, and the first table entry is 6.
        var clear = 1 << minimumCodeSize;
        var end = clear + 1;
        var table = new Dictionary<(int Prefix, byte Next), int>();
        var next = end + 1;
        var width = minimumCodeSize + 1;
        var output = new List<byte>();
        int buffer = 0, filled = 0;

        void Emit(int code)
        {
            // Fewer than 8 bits are left over between calls and a code has at most 12, so the
            // buffer never holds more than 19.
            buffer |= code << filled;
            filled += width;
            while (filled >= 8)
            {
                output.Add((byte)(buffer & 0xFF));
                buffer >>= 8;
                filled -= 8;
            }
        }

        Emit(clear);
        var prefix = (int)indices[0];
        for (var i = 1; i < indices.Length; i++)
        {
            var c = indices[i];
            if (table.TryGetValue((prefix, c), out var code))
            {
                prefix = code;
                continue;
            }
            Emit(prefix);
            if (next < 4096)
            {
                table[(prefix, c)] = next++;
                // Widens one code later than the table alone suggests, because a decoder adds each
                // entry one step behind: at 3 bits, assigning code 7 changes nothing and assigning
                // 8 moves to 4 bits.
                if (next > 1 << width && width < 12) width++;
            }
            else
            {
                // Codes stop at 4095, so a full table is dropped; the clear code itself still goes
                // out at the old width, before the reset.
                Emit(clear);
                table.Clear();
                next = end + 1;
                width = minimumCodeSize + 1;
            }
            prefix = c;
        }
        Emit(prefix);
        Emit(end);
        // The last bits go out as a byte padded with zeros at the top.
        if (filled > 0) output.Add((byte)(buffer & 0xFF));
        return output.ToArray();
    }
}
