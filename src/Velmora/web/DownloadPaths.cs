/*
 * Turns a requested destination into a full path, or into a refusal message the caller can report.
 * Checks run from cheap to specific: the name's form, then the two targets that need no root
 * folder, then containment within the chosen folder. Only an undefined target value throws from
 * the switch here.
 */
using Velmora.Host;
using Velmora.Utility;

namespace Velmora.Web;

/// <summary>
/// Resolves a download's destination and refuses one that would land outside its target directory: a
/// destination can come from remote data, so "..", rooted paths and empty names are turned away.
/// </summary>
internal static class DownloadPaths
{
    public static bool TryResolve(string destinationPath, TargetDirectory targetDirectory, out string fullPath, out string? refusal)
    {
        // A refused call still hands back the destination as given, so this value is meaningful
        // only when the result is true.
        fullPath = destinationPath;
        refusal = null;
        if (destinationPath.Length == 0 || destinationPath.EndsWith('/') || destinationPath.EndsWith(Path.DirectorySeparatorChar))
        {
            refusal = $"Download destination '{destinationPath}' names no file.";
            return false;
        }

        // Global has no folder to stay inside: rooted paths are accepted, and relative ones
        // resolve against the current directory.
        if (targetDirectory == TargetDirectory.Global)
        {
            fullPath = Path.GetFullPath(destinationPath);
            return true;
        }

        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            refusal = "You can't write to Streaming assets in runtime!";
            return false;
        }

        var root = targetDirectory switch
        {
            TargetDirectory.DataPath => Application.DataPath,
            TargetDirectory.PersistentDataPath => Application.PersistentDataPath,
            TargetDirectory.Cache => Application.TemporaryCachePath,
            _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory), targetDirectory,
                "Not a target directory: use Global, DataPath, PersistentDataPath, Cache or StreamingAssets."),
        };

        if (Path.IsPathRooted(destinationPath))
        {
            refusal = $"Download destination '{destinationPath}' must be relative to the {targetDirectory} folder.";
            return false;
        }

        // The trailing separator makes the prefix test stop at a folder boundary: with root
        // /data/app, /data/app-old/x is refused. Both sides are normalised first, so ".." segments
        // are already collapsed when compared.
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        var candidate = Path.GetFullPath(FileUtility.GetGlobalPathToFile(destinationPath, targetDirectory));
        if (!candidate.StartsWith(rootFull, StringComparison.Ordinal))
        {
            refusal = $"Download destination '{destinationPath}' leaves the {targetDirectory} folder ({root}).";
            return false;
        }
        fullPath = candidate;
        return true;
    }
}
