using Velmora.Utility;

namespace Velmora.Web;

// Every request writes to a temporary name of its own, so a run that ended in the middle of a download
// leaves a file no later request would write over; the next download to that destination removes it.
public sealed partial class FileDownloadRequest
{
    private const string TemporarySuffix = ".download";
    private const int TemporaryIdLength = 32;

    // A live transfer writes at least once per its timeout or is given up, so a temporary file quiet for
    // far longer than any timeout belongs to nobody.
    private static readonly TimeSpan MinLeftoverAge = TimeSpan.FromHours(1);

    private static string NewTemporaryPath(string destination) =>
        destination + "." + Guid.NewGuid().ToString("N") + TemporarySuffix;

    /// <summary>A temporary name of a download to <paramref name="destinationName"/>, of any request (or the one fixed name of earlier builds).</summary>
    internal static bool IsTemporaryOf(string name, string destinationName)
    {
        if (name == destinationName + TemporarySuffix) return true;
        if (name.Length != destinationName.Length + 1 + TemporaryIdLength + TemporarySuffix.Length) return false;
        if (!name.StartsWith(destinationName + ".", StringComparison.Ordinal) || !name.EndsWith(TemporarySuffix, StringComparison.Ordinal)) return false;
        return !name.AsSpan(destinationName.Length + 1, TemporaryIdLength).ContainsAnyExcept("0123456789abcdef");
    }

    private void RemoveLeftovers()
    {
        var folder = Path.GetDirectoryName(destinationPath);
        var destinationName = Path.GetFileName(destinationPath);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        var age = TimeSpan.FromMilliseconds(Math.Max(2.0 * request.timeout, MinLeftoverAge.TotalMilliseconds));
        var now = request.TimeProvider.GetUtcNow().UtcDateTime;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.GetFiles(folder, destinationName + ".*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in candidates)
        {
            if (file == TemporaryPath || !IsTemporaryOf(Path.GetFileName(file), destinationName)) continue;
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
