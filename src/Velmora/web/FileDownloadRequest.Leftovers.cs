using System.Collections.Concurrent;
using Velmora.Utility;

namespace Velmora.Web;

// Every request writes to a temporary name of its own, so a run that ended in the middle of a download
// leaves a file no later request would write over. The first download into a folder in a run removes
// such files there; within a run a failed transfer removes its own.
public sealed partial class FileDownloadRequest
{
    private const string TemporarySuffix = ".download";
    private const int TemporaryIdLength = 32;

    // A live transfer writes at least once per its timeout or is given up, so a temporary file quiet for
    // far longer than any timeout belongs to nobody (another running copy of the app included).
    private static readonly TimeSpan MinLeftoverAge = TimeSpan.FromHours(1);

    private static readonly ConcurrentDictionary<string, byte> TidiedFolders = new(StringComparer.Ordinal);

    private static string NewTemporaryPath(string destination) =>
        destination + "." + Guid.NewGuid().ToString("N") + TemporarySuffix;

    /// <summary>A temporary name of some download request: "NAME.{32 hex digits}.download".</summary>
    internal static bool IsTemporaryName(string name)
    {
        var id = name.Length - TemporarySuffix.Length - TemporaryIdLength;
        return id > 1 && name[id - 1] == '.' && name.EndsWith(TemporarySuffix, StringComparison.Ordinal)
            && !name.AsSpan(id, TemporaryIdLength).ContainsAnyExcept("0123456789abcdef");
    }

    private void RemoveLeftovers()
    {
        var folder = Path.GetDirectoryName(destinationPath);
        if (string.IsNullOrEmpty(folder) || !TidiedFolders.TryAdd(folder, 0)) return;
        var age = TimeSpan.FromMilliseconds(Math.Max(2.0 * request.timeout, MinLeftoverAge.TotalMilliseconds));
        var now = request.TimeProvider.GetUtcNow().UtcDateTime;
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(folder, "*" + TemporarySuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in candidates)
        {
            if (file == TemporaryPath || !IsTemporaryName(Path.GetFileName(file))) continue;
            try
            {
                if (now - File.GetLastWriteTimeUtc(file) >= age) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Tidying up is not the download: it goes on whatever is left.
                Log.Warning("Could not remove the old temporary file " + file + ": " + e.Message);
            }
        }
    }
}
