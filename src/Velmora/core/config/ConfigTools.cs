using System.Text.Json;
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

    private static Config? _config;
    private static PropertyTree _shipped = new();
    private static string? _shippedDigest;
    private static string? _appliedPatchId;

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

    /// <summary>True once a load has seen a digest mismatch that no tracking service has been told about yet.</summary>
    internal static bool HashMismatchPending { get; set; }

    /// <summary>
    /// Loads the configuration once (again with <paramref name="forceReload"/>). A configuration that is
    /// not JSON is logged and rethrown, leaving an empty configuration in place so readers get defaults.
    /// </summary>
    public static Config LoadConfig(bool forceReload = false)
    {
        if (_config is not null && !forceReload) return _config;

        var text = ReadShippedText();
        HasLocalConfig = text is not null;
        if (text is null)
        {
            Log.Warning("Local config not found");
            _shipped = new PropertyTree();
            _shippedDigest = null;
            _appliedPatchId = null;
            IsHashValid = false;
            _config = new Config(new PropertyTree());
            return _config;
        }

        _shippedDigest = CryptographyUtility.MD5(text);
        IsHashValid = string.Equals(_shippedDigest, ExpectedHash, StringComparison.OrdinalIgnoreCase);
        if (!IsHashValid)
        {
            HashMismatchPending = true;
            Log.WarningFormat("Shipped config digest {0} does not match the build's digest {1}.", _shippedDigest, ExpectedHash);
        }

        PropertyTree shipped;
        try
        {
            shipped = PropertyTree.Parse(text);
        }
        catch (JsonException)
        {
            Log.Error("Corrupted config file. Check config.json.");
            _shipped = new PropertyTree();
            _appliedPatchId = null;
            _config = new Config(new PropertyTree());
            throw;
        }

        _shipped = shipped;
        var live = shipped.Clone();
        _appliedPatchId = ReapplyStoredPatch(live);
        _config = new Config(live);
        return _config;
    }

    private static string? ReadShippedText()
    {
        // Packaged files sit inside the application package, so they are read the way the file utility
        // reads them, never as files of the file system.
        if (CheckStreamingAssets && FileUtility.ReadTextFile(ConfigFileName, TargetDirectory.StreamingAssets) is { } packaged)
            return packaged;
        return HostEnvironment.Current.LoadTextResource(ConfigResourcePath);
    }

    /// <summary>Applies "lastPatch.json" to <paramref name="live"/> when it was made for this shipped text; drops it otherwise. Gives the applied patch's identity.</summary>
    private static string? ReapplyStoredPatch(PropertyTree live)
    {
        var patchFile = PatchPath(LastPatchFileName);
        if (!File.Exists(patchFile)) return null;
        var prefs = HostEnvironment.Current.Prefs;
        if (!string.Equals(prefs.GetString(PatchedConfigHashKey), _shippedDigest, StringComparison.Ordinal))
        {
            DropStoredPatch();
            return null;
        }
        string patchText;
        PropertyTree patch;
        try
        {
            patchText = File.ReadAllText(patchFile);
            patch = PropertyTree.Parse(patchText);
        }
        catch (JsonException e)
        {
            Log.ErrorFormat("Unable to apply patch. Invalid json format. Details in exception:\n{0}", e);
            DropStoredPatch();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("Could not read the stored patch {0}: {1}", patchFile, e.Message);
            return null;
        }
        live.Merge(patch);
        return CryptographyUtility.MD5(patchText);
    }

    /// <summary>Deletes both stored files and both keys (the patch no longer fits the shipped configuration, or cannot be read).</summary>
    private static void DropStoredPatch()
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
                Log.WarningFormat("Could not delete {0}: {1}", name, e.Message);
            }
        }
    }

    internal static string PatchPath(string name) => Path.Combine(Application.PersistentDataPath, name);
}
