using System.Text;
using System.Text.Json;
using Velmora.Host;
using Velmora.Utility;

namespace Velmora.Config;

public static partial class ConfigTools
{
    /// <summary>
    /// Applies a configuration patch (a JSON merge patch) on top of the shipped configuration, replacing
    /// the previous patch; with <paramref name="permanent"/> it is stored and reapplied at every start
    /// while the shipped configuration is unchanged. Returns whether the live configuration now has it.
    /// </summary>
    public static bool ApplyPatch(string patchText, bool permanent)
    {
        ArgumentNullException.ThrowIfNull(patchText);
        var config = LoadConfig();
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

        // Three trees: the shipped one, the live one (shipped + previous patch) and the target (shipped +
        // new patch). The live configuration moves by the difference to the target; the counter-patch is
        // what takes the target back to the shipped tree.
        var target = _shipped.Clone();
        target.Merge(patch);
        var delta = PropertyTree.Diff(config.Root, target);

        if (permanent)
        {
            var counter = PropertyTree.Diff(target, _shipped);
            try
            {
                StorePatch(patchText, counter.ToJson(indented: true), patchId);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.ErrorFormat("Could not save patch on the disk because of I/O Exception\n{0}", e.Message);
            }
        }

        config.Update(delta);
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
            if (!File.Exists(path)) return false;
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
