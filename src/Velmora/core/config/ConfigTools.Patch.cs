using System.Text;
using System.Text.Json;
using Velmora.Host;
using Velmora.Utility;

namespace Velmora.Config;

public static partial class ConfigTools
{
    /// <summary>
    /// Applies a configuration patch (a JSON merge patch) to the live configuration. Returns whether the
    /// live configuration now has it.
    /// </summary>
    /// <remarks>
    /// A temporary patch goes on top of what is live, until the application exits: the members it does not
    /// name keep their values, those of the stored patch included. A permanent patch replaces the stored
    /// one (it is written with its counter-patch and reapplied at every start while the shipped text is
    /// unchanged): the live configuration moves by the difference between the old and the new permanent
    /// state, so members the old patch set and the new one does not go back to their shipped values, and
    /// members of earlier temporary patches that neither names stay as they are for the session. A patch
    /// over <see cref="MaxTextBytes"/> is refused, as is any patch while the shipped text is unreadable.
    /// </remarks>
    public static bool ApplyPatch(string patchText, bool permanent)
    {
        ArgumentNullException.ThrowIfNull(patchText);
        Config config;
        try
        {
            config = LoadConfig();
        }
        catch (JsonException)
        {
            config = Config;
        }
        if (LoadFailure is not null)
        {
            Log.ErrorFormat("Unable to apply patch. The shipped configuration could not be read: {0}", LoadFailure.Message);
            return false;
        }
        if (TooLarge(patchText, out var size))
        {
            Log.ErrorFormat("Unable to apply patch. The patch is {0} bytes long, over the cap of {1} bytes.", size, MaxTextBytes);
            return false;
        }
        var prefs = HostEnvironment.Current.Prefs;
        var patchId = CryptographyUtility.MD5(patchText);
        var patchFile = PatchPath(LastPatchFileName);
        var storedExists = File.Exists(patchFile);

        if (storedExists && patchId == prefs.GetString(LastPatchIdKey) && patchId == _appliedPatchId)
        {
            Log.Info("New patch is identical to currently applied one");
            return true;
        }

        PropertyTree patch;
        try
        {
            patch = PropertyTree.Parse(patchText);
        }
        catch (JsonException e)
        {
            Log.ErrorFormat("Unable to apply patch. Invalid json format. Details in exception:\n{0}", e);
            return false;
        }

        if (storedExists && string.Equals(prefs.GetString(PatchedConfigHashKey), _shippedDigest, StringComparison.Ordinal) && !CounterPatchReadable())
        {
            Log.Error("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!");
            return false;
        }

        if (!permanent)
        {
            config.Update(patch);
            return true;
        }

        // Three trees: the shipped one, the old permanent state (shipped + stored patch) and the target
        // (shipped + new patch). The live configuration moves by the difference from the old state to the
        // target; the counter-patch is what takes the target back to the shipped tree.
        var before = _shipped.Clone();
        if (_permanentPatch is not null) before.Merge(_permanentPatch);
        var target = _shipped.Clone();
        target.Merge(patch);
        var counter = PropertyTree.Diff(target, _shipped);
        try
        {
            StorePatch(patchText, counter.ToJson(indented: true), patchId);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ErrorFormat("Could not save patch on the disk because of I/O Exception\n{0}", e.Message);
        }
        config.Update(PropertyTree.Diff(before, target));
        _permanentPatch = patch;
        _appliedPatchId = patchId;
        return true;
    }

    /// <summary>
    /// Writes the patch and its counter-patch so that no crash can leave a patch without its own
    /// counter-patch: both go to temporary files first, the old patch is removed, then the counter-patch
    /// and last the patch take their names (each rename is atomic).
    /// </summary>
    private static void StorePatch(string patchText, string counterText, string patchId)
    {
        var prefs = HostEnvironment.Current.Prefs;
        var patchFile = PatchPath(LastPatchFileName);
        var counterFile = PatchPath(LastCounterPatchFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(patchFile)!);
        var patchTemp = patchFile + ".tmp";
        var counterTemp = counterFile + ".tmp";
        WriteDurably(counterTemp, counterText);
        WriteDurably(patchTemp, patchText);

        prefs.SetString(PatchedConfigHashKey, _shippedDigest ?? "");
        prefs.Save();
        File.Delete(patchFile);
        File.Move(counterTemp, counterFile, overwrite: true);
        File.Move(patchTemp, patchFile, overwrite: true);
        prefs.SetString(LastPatchIdKey, patchId);
        prefs.Save();
    }

    private static void WriteDurably(string path, string text)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        var bytes = Encoding.UTF8.GetBytes(text);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static bool CounterPatchReadable()
    {
        try
        {
            var path = PatchPath(LastCounterPatchFileName);
            if (!File.Exists(path) || new FileInfo(path).Length > MaxTextBytes) return false;
            var text = File.ReadAllText(path);
            if (string.IsNullOrWhiteSpace(text)) return false;
            PropertyTree.Parse(text);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
