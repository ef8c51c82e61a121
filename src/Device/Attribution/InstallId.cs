using Driftwell.Device.Advertisements;

namespace Driftwell.Device.Attribution;

/// <summary>
/// The attribution SDK's install identifier ("1700000000000-1234567890123456789" as a phone's has it):
/// drawn from the device's seed on the first run and kept in "attribution-install-id.txt" in its folder.
/// </summary>
internal static class InstallId
{
    public const string FileName = "attribution-install-id.txt";

    private sealed class Holder
    {
        public string? Value;
    }

    public static string For(DesktopDevice device)
    {
        var holder = device.Shared(() => new Holder());
        lock (holder) return holder.Value ??= LoadOrCreate(device);
    }

    private static string LoadOrCreate(DesktopDevice device)
    {
        var settings = AdvertisingSettings.For(device);
        var made = Create(settings.Seed);
        if (settings.Folder is null) return made;
        var path = Path.Combine(settings.Folder, FileName);
        try
        {
            // An id is a few dozen characters: a larger file is not one, and is not read whole.
            if (File.Exists(path) && new FileInfo(path).Length < 256 && File.ReadAllText(path).Trim() is { Length: > 0 and < 64 } kept) return kept;
            Directory.CreateDirectory(settings.Folder);
            File.WriteAllText(path, made);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            device.Log.Warning($"The attribution install id cannot be kept in {path} ({e.Message}); this run uses a new one.");
        }
        return made;
    }

    internal static string Create(int seed)
    {
        var random = new Random(seed ^ 0x5A17);
        return $"{1_700_000_000_000L + random.NextInt64(100_000_000_000L)}-{random.NextInt64(1_000_000_000_000_000_000L, long.MaxValue)}";
    }
}
