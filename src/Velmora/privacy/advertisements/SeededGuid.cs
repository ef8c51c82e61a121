namespace Velmora.Advertisements;

/// <summary>
/// GUIDs the privacy parts make (the desktop-preview identifier of a new "ads" node) drawn from one
/// seeded source, so a run with the same seed makes the same ones. The host sets the source from its
/// seed; until then a fixed seed serves.
/// </summary>
public static class SeededGuid
{
    private static readonly object Gate = new();
    private static Random source = new(0);

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public static void Reseed(int seed)
    {
        lock (Gate) source = new Random(seed);
    }

    /// <summary>A version-4 GUID from the seeded source.</summary>
    public static Guid Next()
    {
        Span<byte> bytes = stackalloc byte[16];
        lock (Gate) source.NextBytes(bytes);
        return FromBytes(bytes);
    }

    /// <summary>A version-4, RFC 4122 variant GUID made of <paramref name="bytes"/> (16 of them).</summary>
    public static Guid FromBytes(Span<byte> bytes)
    {
        if (bytes.Length != 16) throw new ArgumentException($"A GUID takes 16 bytes, not {bytes.Length}.", nameof(bytes));
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes, bigEndian: true);
    }
}
