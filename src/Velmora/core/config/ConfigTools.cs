using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velmora.FilteredLogger;
using Velmora.Host;
using Velmora.Utility;

namespace Velmora.Config;

/// <summary>
/// Loads the shipped configuration ("Core/config.json"), checks it against the build's digest, reapplies
/// the stored patch while the shipped configuration is unchanged, and applies new patches.
/// </summary>
/// <remarks>
/// The shipped file is only ever read. A stored patch is tied to the digest of the shipped text it was
/// made against; when that text changes, the stored patch and its counter-patch are dropped.
/// </remarks>
public static partial class ConfigTools
{
    public const string ConfigResourcePath = "Core/config";
    public const string ConfigFileName = "Core/config.json";
    public const string LastPatchFileName = "lastPatch.json";
    public const string LastCounterPatchFileName = "lastCounterPatch.json";
    public const string PatchedConfigHashKey = "Core_PatchedConfigHash";
    public const string LastPatchIdKey = "Core_LastPatchId";
    public const string HashMismatchEvent = "core_config_hash_mismatch";

    /// <summary>The default of <see cref="MaxTextBytes"/>: 4 MB.</summary>
    public const int DefaultMaxTextBytes = 4 * 1024 * 1024;

    private static Config? _config;
    // The shipped tree without any patch; it shares the parsed text with the live tree until either is read.
    private static PropertyTree _shipped = new();
    private static PropertyTree? _permanentPatch;
    private static string? _shippedDigest;
    private static string? _appliedPatchId;
    private static bool _loading;

    /// <summary>The live configuration; an empty one until <see cref="LoadConfig"/> has run.</summary>
    public static Config Config => _config ??= new Config(new PropertyTree());

    /// <summary>True when the shipped text's digest equals the build's (<see cref="Velmora.Data.Config.ConfigHash.HashValue"/>).</summary>
    public static bool IsHashValid { get; private set; }

    /// <summary>True when the last load found a shipped configuration text (readable or not).</summary>
    public static bool HasLocalConfig { get; private set; }

    /// <summary>Read "Core/config.json" from the application's packaged files first, when it exists there.</summary>
    public static bool CheckStreamingAssets { get; set; }

    /// <summary>The digest the build expects; a setting so tools can check a configuration made elsewhere.</summary>
    public static string ExpectedHash { get; set; } = Velmora.Data.Config.ConfigHash.HashValue;

    /// <summary>
    /// The largest shipped text, stored patch or new patch that is read, in UTF-8 bytes; anything larger
    /// is refused before it is parsed. A static setting, since it cannot live in the configuration it limits.
    /// </summary>
    public static int MaxTextBytes { get; set; } = DefaultMaxTextBytes;

    /// <summary>Why the last load refused the shipped text (not JSON, or over <see cref="MaxTextBytes"/>); null when it was read.</summary>
    public static JsonException? LoadFailure { get; private set; }

    /// <summary>True once a load has seen a digest mismatch that no tracking service has been told about yet.</summary>
    internal static bool HashMismatchPending { get; set; }

    /// <summary>
    /// Loads the configuration once (again with <paramref name="forceReload"/>). A shipped text that cannot
    /// be read is logged and its <see cref="LoadFailure"/> thrown, leaving an empty configuration in place
    /// so readers get defaults; start-up then fails on it.
    /// </summary>
    /// <remarks>
    /// The load logs only after the new configuration is live: its first line may create the logger, whose
    /// loader asks for the configuration and must get this one, not start a second load. Should anything log
    /// during the load all the same, the nested call gets what is live then, and the nodes read from it are
    /// told when the load replaces it (see <see cref="Config.Retire"/>).
    /// </remarks>
    public static Config LoadConfig(bool forceReload = false)
    {
        if (_loading) return Config;
        if (_config is not null && !forceReload) return _config;

        var lines = new List<PendingLine>();
        Config next;
        _loading = true;
        try
        {
            next = Load(lines);
        }
        finally
        {
            _loading = false;
        }
        var replaced = _config;
        _config = next;
        if (replaced is not null && !ReferenceEquals(replaced, next)) replaced.Retire();
        foreach (var line in lines) Write(line.Severity, line.Text);
        if (LoadFailure is { } failure) throw failure;
        return next;
    }

    private static Config Load(List<PendingLine> lines)
    {
        var text = ReadShippedText();
        HasLocalConfig = text is not null;
        _shipped = new PropertyTree();
        _permanentPatch = null;
        _appliedPatchId = null;
        _shippedDigest = null;
        LoadFailure = null;
        IsHashValid = false;
        if (text is null)
        {
            lines.Add(new PendingLine(Severity.Warning, "Local config not found"));
            return new Config(new PropertyTree());
        }

        PropertyTree live;
        try
        {
            if (TooLarge(text, out var size))
            {
                HashMismatchPending = true;
                throw new JsonException($"The shipped configuration is {size} bytes long, over the cap of {MaxTextBytes} bytes.");
            }
            // One UTF-8 copy of the text serves the digest and the parse, and stays as what the tree reads from.
            // It is hashed on the pool while it is parsed here: for a large text the hashing takes as long as
            // the parse, and the first hash of a process also loads the platform's cryptography.
            var utf8 = Encoding.UTF8.GetBytes(text);
            var digest = Task.Run(() => MD5.HashData(utf8));
            PropertyTree? parsed = null;
            JsonException? unreadable = null;
            try
            {
                parsed = PropertyTree.Parse(utf8);
            }
            catch (JsonException e)
            {
                unreadable = e;
            }
            _shippedDigest = Convert.ToHexStringLower(digest.GetAwaiter().GetResult());
            IsHashValid = string.Equals(_shippedDigest, ExpectedHash, StringComparison.OrdinalIgnoreCase);
            if (!IsHashValid)
            {
                HashMismatchPending = true;
                lines.Add(new PendingLine(Severity.Warning, $"Shipped config digest {_shippedDigest} does not match the build's digest {ExpectedHash}."));
            }
            live = parsed ?? throw unreadable!;
        }
        catch (JsonException e)
        {
            lines.Add(new PendingLine(Severity.Error, "Corrupted config file. Check config.json."));
            LoadFailure = e;
            return new Config(new PropertyTree());
        }
        _shipped = live.Clone();
        ReapplyStoredPatch(live, lines);
        return new Config(live);
    }

    /// <summary>True when <paramref name="text"/> is over <see cref="MaxTextBytes"/> in UTF-8; counts only when the length alone cannot tell.</summary>
    private static bool TooLarge(string text, out long size)
    {
        size = text.Length;
        if (text.Length > MaxTextBytes) return true;
        if ((long)text.Length * 3 <= MaxTextBytes) return false;
        size = Encoding.UTF8.GetByteCount(text);
        return size > MaxTextBytes;
    }

    /// <summary>A line of a load, logged once the loaded configuration is live.</summary>
    private sealed record PendingLine(Severity Severity, string Text);

    private static void Write(Severity severity, string text)
    {
        switch (severity)
        {
            case Severity.Error:
                Log.Error(text);
                break;
            case Severity.Warning:
                Log.Warning(text);
                break;
            default:
                Log.Info(text);
                break;
        }
    }

    private static string? ReadShippedText()
    {
        // Packaged files sit inside the application package, so they are read the way the file utility
        // reads them, never as files of the file system.
        if (CheckStreamingAssets && FileUtility.ReadTextFile(ConfigFileName, TargetDirectory.StreamingAssets) is { } packaged)
            return packaged;
        return HostEnvironment.Current.LoadTextResource(ConfigResourcePath);
    }

    /// <summary>Applies "lastPatch.json" to <paramref name="live"/> when it was made for this shipped text and can be read; drops it otherwise.</summary>
    private static void ReapplyStoredPatch(PropertyTree live, List<PendingLine> lines)
    {
        var patchFile = PatchPath(LastPatchFileName);
        if (!File.Exists(patchFile)) return;
        var prefs = HostEnvironment.Current.Prefs;
        if (!string.Equals(prefs.GetString(PatchedConfigHashKey), _shippedDigest, StringComparison.Ordinal))
        {
            DropStoredPatch(lines);
            return;
        }
        string patchText;
        PropertyTree patch;
        try
        {
            var size = new FileInfo(patchFile).Length;
            if (size > MaxTextBytes) throw new JsonException($"It is {size} bytes long, over the cap of {MaxTextBytes} bytes.");
            patchText = File.ReadAllText(patchFile);
            patch = PropertyTree.Parse(patchText);
        }
        catch (JsonException e)
        {
            // Kept, it would fail again at every start; its counter-patch belongs to it and goes too.
            lines.Add(new PendingLine(Severity.Error, $"The stored config patch cannot be read and is dropped with its counter-patch: {e.Message}"));
            DropStoredPatch(lines);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines.Add(new PendingLine(Severity.Error, $"Could not read the stored patch {patchFile}: {e.Message}"));
            return;
        }
        live.Merge(patch);
        _permanentPatch = patch;
        _appliedPatchId = CryptographyUtility.MD5(patchText);
    }

    /// <summary>Deletes both stored files and both keys (the patch no longer fits the shipped configuration, or cannot be read).</summary>
    private static void DropStoredPatch(List<PendingLine> lines)
    {
        var prefs = HostEnvironment.Current.Prefs;
        prefs.DeleteKey(PatchedConfigHashKey);
        prefs.DeleteKey(LastPatchIdKey);
        prefs.Save();
        foreach (var name in new[] { LastPatchFileName, LastCounterPatchFileName })
        {
            try
            {
                File.Delete(PatchPath(name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lines.Add(new PendingLine(Severity.Warning, $"Could not delete {name}: {e.Message}"));
            }
        }
    }

    internal static string PatchPath(string name) => Path.Combine(Application.PersistentDataPath, name);
}
