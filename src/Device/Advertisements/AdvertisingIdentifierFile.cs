using System.Text;

namespace Driftwell.Device.Advertisements;

/// <summary>
/// The device's advertising identifier: made once, from the device's seed, and kept in its folder so
/// every later run of the device has the same one. A file that does not hold an identifier is logged
/// and replaced; a folder that cannot be written costs the keeping, not the run.
/// </summary>
public static class AdvertisingIdentifierFile
{
    public const string FileName = "advertising-id";

    // An identifier is 36 characters; anything much longer is not one.
    private const int MaxFileLength = 256;

    /// <summary>The identifier kept in <paramref name="folder"/>, or a new one (written there) when there is none.</summary>
    public static string LoadOrCreate(string? folder, int seed, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        if (folder is null) return Create(seed);
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists)
            {
                var text = info.Length <= MaxFileLength ? File.ReadAllText(path, Encoding.UTF8).Trim() : "";
                if (Guid.TryParseExact(text, "D", out var kept)) return kept.ToString("D");
                warn($"The device's advertising identifier file {path} holds no identifier; a new one replaces it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The device's advertising identifier file {path} cannot be read ({e.Message}); this run uses a new one.");
            return Create(seed);
        }
        var made = Create(seed);
        try
        {
            Directory.CreateDirectory(folder);
            // Written beside and moved over: a crash leaves the old file or the new one, never half of one.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, made, Encoding.UTF8);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The device's advertising identifier cannot be kept in {folder} ({e.Message}); the next run makes another.");
        }
        return made;
    }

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
