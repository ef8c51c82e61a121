using System.Text.Json;

namespace Velmora.Config;

public static partial class ConfigTools
{
    /// <summary>
    /// Undoes the stored permanent patch: its counter-patch goes onto the live configuration, then the
    /// patch, its counter-patch and both stored keys are removed. What remote configuration means when it
    /// no longer carries a patch. Returns whether there was a stored patch to undo.
    /// </summary>
    /// <remarks>
    /// A counter-patch that cannot be read is made again from the shipped tree and the stored patch
    /// when the patch was read at start; either way the pair goes, so the next start is the shipped
    /// configuration.
    /// </remarks>
    public static bool RemovePatch()
    {
        Config config;
        try
        {
            config = LoadConfig();
        }
        catch (JsonException)
        {
            config = Config;
        }
        if (LoadFailure is not null) return false;
        var patchFile = PatchPath(LastPatchFileName);
        if (_permanentPatch is null && !File.Exists(patchFile)) return false;

        var counter = ReadCounterPatch();
        if (counter is null && _permanentPatch is not null)
        {
            Log.Warning("The stored patch's counter-patch cannot be read; it is made again from the shipped configuration.");
            var before = _shipped.Clone();
            before.Merge(_permanentPatch);
            counter = PropertyTree.Diff(before, _shipped);
        }
        if (counter is not null) config.Update(counter);
        else Log.Warning("The stored patch's counter-patch cannot be read; the live configuration keeps the patch until the next start.");

        var lines = new List<PendingLine>();
        DropStoredPatch(lines);
        foreach (var line in lines) Write(line.Severity, line.Text);
        _permanentPatch = null;
        _appliedPatchId = null;
        Log.Info("The stored config patch was undone with its counter-patch and removed.");
        return true;
    }

    private static PropertyTree? ReadCounterPatch()
    {
        try
        {
            var path = PatchPath(LastCounterPatchFileName);
            if (!File.Exists(path) || new FileInfo(path).Length > MaxTextBytes) return null;
            var text = File.ReadAllText(path);
            if (string.IsNullOrWhiteSpace(text)) return null;
            var counter = PropertyTree.Parse(text);
            return counter.HasSequentialLayout ? null : counter;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
