using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Driftwell.Device.RemoteConfig;

/// <summary>
/// The last good fetch, kept in the device's folder (<see cref="FileName"/>): which source it came from,
/// the MD5 of that document, when it was fetched, and its values. What a fetch inside the minimum fetch
/// interval returns. Written beside and moved over, so a crash leaves the old fetch or the new one.
/// </summary>
public sealed record RemoteConfigCache(string Source, string ContentMd5, DateTimeOffset FetchedUtc, IReadOnlyList<KeyValuePair<string, string>> Values)
{
    public const string FileName = "remote-config-last.json";

    public static string Digest(ReadOnlySpan<byte> document) => Convert.ToHexStringLower(MD5.HashData(document));

    /// <summary>The kept fetch in <paramref name="folder"/>, or null (a file that cannot be read is said once through <paramref name="warn"/>).</summary>
    public static RemoteConfigCache? Load(string? folder, int cap, Action<string> warn)
    {
        if (folder is null) return null;
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > cap) throw new JsonException($"{info.Length} bytes, over the cap of {cap} bytes");
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            var values = new List<KeyValuePair<string, string>>();
            foreach (var member in root.GetProperty("values").EnumerateObject()) values.Add(new(member.Name, member.Value.GetString()!));
            return new RemoteConfigCache(root.GetProperty("source").GetString()!, root.GetProperty("contentMd5").GetString()!,
                DateTimeOffset.Parse(root.GetProperty("fetchedUtc").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal), values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException
                                      or FormatException or ArgumentNullException)
        {
            warn($"The last fetched remote configuration in {FileName} cannot be read ({e.Message}); the next fetch goes to the source.");
            return null;
        }
    }

    /// <summary>Keeps this fetch in <paramref name="folder"/>; false (said through <paramref name="warn"/>) when it cannot be written.</summary>
    public bool Save(string? folder, Action<string> warn)
    {
        if (folder is null) return false;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var temporary = path + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteString("source", Source);
                writer.WriteString("contentMd5", ContentMd5);
                writer.WriteString("fetchedUtc", FetchedUtc.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                writer.WriteStartObject("values");
                foreach (var (key, value) in Values) writer.WriteString(key, value);
                writer.WriteEndObject();
                writer.WriteEndObject();
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The fetched remote configuration cannot be kept in {folder} ({e.Message}); the next fetch goes to the source.");
            return false;
        }
    }
}
