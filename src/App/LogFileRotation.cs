using Driftwell.Engine;

namespace Driftwell.App;

/// <summary>
/// Keeps the log file from growing across runs: at start, a file past <see cref="Limit"/> becomes the one
/// previous generation (<c>Driftwell.log.1</c>, replacing the older one) and the run starts a new file,
/// so the folder holds at most two limits plus what the current run writes.
/// </summary>
internal static class LogFileRotation
{
    /// <summary>1 MiB: hundreds of runs of ordinary start-up and trip lines.</summary>
    public const long Limit = 1024 * 1024;

    public static string PreviousPath(string path) => path + ".1";

    /// <summary>
    /// Moves <paramref name="path"/> aside when it is a regular file over the limit. A link is left alone
    /// (its target is not ours to move), and a file that cannot be moved is said so in one line; the run
    /// then goes on appending to it. Gives the line to log once the file is open (null: nothing done), so
    /// the new file starts by pointing at the previous one.
    /// </summary>
    public static (LogLevel Level, string Line)? RotateIfLarge(string path, long limit = Limit)
    {
        FileInfo file;
        try
        {
            file = new FileInfo(path);
            if (!file.Exists || file.LinkTarget is not null || file.Length <= limit) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var previous = PreviousPath(path);
        try
        {
            File.Move(path, previous, overwrite: true);
            return (LogLevel.Info, $"The log file had grown past {limit / 1024} KiB; the previous runs' lines are in {previous}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (LogLevel.Warning, $"Cannot move the log file {path} aside ({e.Message}); it keeps growing this run.");
        }
    }
}
