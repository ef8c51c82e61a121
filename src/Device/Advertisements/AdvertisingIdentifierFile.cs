using Driftwell.Device.Profile;

namespace Driftwell.Device.Advertisements;

/// <summary>The device's advertising identifier: made once, from the device's seed, and kept in its folder.</summary>
public static class AdvertisingIdentifierFile
{
    public const string FileName = "advertising-id";

    /// <summary>The identifier kept in <paramref name="folder"/>, or a new one (written there) when there is none.</summary>
    public static string LoadOrCreate(string? folder, int seed, Action<string> warn) =>
        DeviceIdentifierFile.LoadOrCreate(folder, FileName, "advertising identifier", () => Create(seed),
            static text => Guid.TryParseExact(text, "D", out var kept) ? kept.ToString("D") : null, warn);

    /// <summary>A version-4 identifier drawn from <paramref name="seed"/>.</summary>
    public static string Create(int seed)
    {
        Span<byte> bytes = stackalloc byte[16];
        new Random(seed).NextBytes(bytes);
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes, bigEndian: true).ToString("D");
    }
}
