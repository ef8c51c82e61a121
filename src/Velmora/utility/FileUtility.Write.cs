using System.Text;

namespace Velmora.Utility;

public static partial class FileUtility
{
    private const string StreamingAssetsWriteError = "You can't write to Streaming assets in runtime!";
    private const string StreamingAssetsModifyError = "You can't modify Streaming Assets in runtime!";
    private const string NoParentError = "Can't get parent directory of target path ";
    internal const string OccupiedPathError = "Cannot move file to the occupied path.";

    /// <summary>Writes the text as UTF-8, replacing the file's content; true when it was written.</summary>
    public static bool WriteTextFile(string relativePath, string data, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(data);
        return WriteBinaryFile(relativePath, Encoding.UTF8.GetBytes(data), targetDirectory);
    }

    /// <summary>Writes the bytes, replacing the file's content and creating a missing parent folder; true when written.</summary>
    public static bool WriteBinaryFile(string relativePath, byte[] data, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            Log.Error(StreamingAssetsWriteError);
            return false;
        }
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (!EnsureParent(path)) return false;
        return Guard(path, () =>
        {
            File.WriteAllBytes(path, data);
            return true;
        });
    }

    /// <summary>Does the work of <see cref="WriteTextFile"/> on a pool thread, then calls <paramref name="callback"/> there.</summary>
    public static Task<bool> WriteTextFileAsync(string relativePath, string data, TargetDirectory targetDirectory, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        return WriteBinaryFileAsync(relativePath, Encoding.UTF8.GetBytes(data), targetDirectory, callback);
    }

    /// <summary>Does the work of <see cref="WriteBinaryFile"/> on a pool thread, then calls <paramref name="callback"/> there.</summary>
    public static Task<bool> WriteBinaryFileAsync(string relativePath, byte[] data, TargetDirectory targetDirectory, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(data);
        return Task.Run(() =>
        {
            var written = WriteBinaryFile(relativePath, data, targetDirectory);
            callback?.Invoke();
            return written;
        });
    }

    /// <summary>Deletes the file when it exists; true when it is gone afterwards.</summary>
    public static bool DeleteFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory)) return false;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        return Guard(path, () =>
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        });
    }

    /// <summary>Moves a file within one target directory; refuses to replace an existing file.</summary>
    public static bool MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory)) return false;
        var from = GetGlobalPathToFile(oldRelativePath, targetDirectory);
        var to = GetGlobalPathToFile(newRelativePath, targetDirectory);
        if (File.Exists(to))
        {
            Log.Error(OccupiedPathError);
            return false;
        }
        if (!EnsureParent(to)) return false;
        // overwrite: false, so a file that appears at the target meanwhile is not replaced either.
        return Guard(to, () =>
        {
            File.Move(from, to, overwrite: false);
            return true;
        });
    }

    /// <summary>Creates the folder (and its parents) when it does not exist; true when it exists afterwards.</summary>
    public static bool CreateDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory)) return false;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        return Guard(path, () =>
        {
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
            return true;
        });
    }

    /// <summary>Deletes the folder with everything in it when it exists; true when it is gone afterwards.</summary>
    public static bool DeleteDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssets(targetDirectory)) return false;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        return Guard(path, () =>
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            return true;
        });
    }

    private static bool RefuseStreamingAssets(TargetDirectory targetDirectory)
    {
        if (targetDirectory != TargetDirectory.StreamingAssets) return false;
        Log.Error(StreamingAssetsModifyError);
        return true;
    }

    private static bool EnsureParent(string path)
    {
        var parent = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(parent))
        {
            Log.Error(NoParentError + path);
            return false;
        }
        if (Directory.Exists(parent)) return true;
        return CreateDirectory(parent, TargetDirectory.Global);
    }
}
