using System.Text;
using System.Text.RegularExpressions;

namespace Velmora.Utility;

public static partial class FileUtility
{
    // The package file's name: what lies between the last "/" and ".apk".
    private static readonly Regex PackageNamePattern = new(@"(?<=\/)([A-Za-z0-9_\.]*)(?=\.apk)", RegexOptions.CultureInvariant);

    /// <summary>Joins the parts with exactly one "/" between them; empty parts are skipped.</summary>
    public static string CombinePath(params string?[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var last = paths.Length - 1;
        while (last >= 0 && string.IsNullOrEmpty(paths[last])) last--;
        var builder = new StringBuilder();
        for (var i = 0; i <= last; i++)
        {
            var part = paths[i];
            if (string.IsNullOrEmpty(part)) continue;
            builder.Append(part);
            if (i < last && !part.EndsWith(DirectorySeparatorString, StringComparison.Ordinal))
                builder.Append(DirectorySeparatorString);
        }
        return builder.ToString();
    }

    /// <summary>A path with a scheme is returned as it is; a plain path gets "file://" in front of it.</summary>
    public static string FixPathFileProtocol(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        return filePath.Contains("://", StringComparison.Ordinal) ? filePath : CombinePath(FileProtocol, filePath);
    }

    /// <summary>
    /// The same packaged-file URL inside the "base" package of an application installed as several
    /// packages: the package file's name is replaced by "base".
    /// </summary>
    public static string GetFilePathInBaseApk(string streamingAssetsFilePath)
    {
        ArgumentNullException.ThrowIfNull(streamingAssetsFilePath);
        return PackageNamePattern.Replace(streamingAssetsFilePath, "base");
    }
}
