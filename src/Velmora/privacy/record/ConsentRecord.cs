using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velmora.Consent;

/// <summary>
/// The consent record: every decision the consent service applies, appended as one JSON line to
/// <see cref="FileName"/> in the persistent data folder: when (UTC), the consent type, the old and the
/// new status, who asked (the view's class, or "platform" for the device's own setting), and the MD5 of
/// the texts and links shown. Append-only and never read back to decide anything: it is there for the
/// person who has to show what the player agreed to. A line is written with one call, so a crash leaves
/// whole lines; a folder that cannot be written costs the record (one warning), never the decision.
/// </summary>
public sealed class ConsentRecord
{
    public const string FileName = "consent-record.jsonl";
    public const string PlatformSource = "platform";

    private readonly Func<string> _folder;
    private readonly Func<DateTime> _utcNow;
    private readonly object _gate = new();
    private bool _warned;

    /// <param name="folder">The folder the record lives in (read at each line); the persistent data folder by default.</param>
    /// <param name="utcNow">The clock of the lines; the system's by default.</param>
    public ConsentRecord(Func<string>? folder = null, Func<DateTime>? utcNow = null)
    {
        _folder = folder ?? DefaultFolder;
        _utcNow = utcNow ?? SystemUtcNow;
    }

    private static string DefaultFolder() => Velmora.Host.Application.PersistentDataPath;

    private static DateTime SystemUtcNow() => DateTime.UtcNow;

    /// <summary>The MD5 (lower-case hex) of <paramref name="texts"/>, each ended by a line feed; that of nothing when none were shown.</summary>
    public static string Digest(IReadOnlyList<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var joined = new StringBuilder();
        foreach (var text in texts) joined.Append(text).Append('\n');
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(joined.ToString())));
    }

    /// <summary>Appends one decision.</summary>
    public void Append(ConsentType consentType, ConsentStatus oldStatus, ConsentStatus newStatus, string source, string shownDigest)
    {
        var line = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(line))
        {
            writer.WriteStartObject();
            writer.WriteString("utc", _utcNow().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("consentType", consentType.ToString());
            writer.WriteString("oldStatus", oldStatus.ToString());
            writer.WriteString("newStatus", newStatus.ToString());
            writer.WriteString("source", source);
            writer.WriteString("shownMd5", shownDigest);
            writer.WriteEndObject();
        }
        line.Write("\n"u8);
        var bytes = line.WrittenSpan;
        lock (_gate)
        {
            try
            {
                var folder = _folder();
                Directory.CreateDirectory(folder);
                using var file = new FileStream(Path.Combine(folder, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (_warned) return;
                _warned = true;
                Log.WarningFormat("ConsentRecord cannot append to {0} ({1}); decisions are applied and stored, but not recorded this run.", FileName, e.Message);
            }
        }
    }
}
