using System.IO.Compression;

namespace Driftwell.Device.Java.Net;

/// <summary>Opens files inside the application package by their package URL.</summary>
/// <remarks>
/// A folder package gives only regular files inside it: links are followed only while they stay inside
/// the folder. A file that reports no size is never opened but reads as empty: on Unix only a regular
/// file reports a size, and opening a FIFO would wait for a writer forever.
/// </remarks>
public static class PackageFiles
{
    private const string AssetsPrefix = "assets/";

    /// <summary>
    /// A readable stream of the file, bounded by its size. A <see cref="FileNotFoundException"/> when the
    /// package or the file in it does not exist (what a phone's URL stream throws); an
    /// <see cref="InvalidDataException"/> naming the package when the archive itself is broken or cannot
    /// be read; a "java.lang.SecurityException" for a path that a link takes out of a folder package.
    /// </summary>
    public static Stream Open(PackageUrl url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (Directory.Exists(url.PackagePath)) return OpenFromFolder(url);
        var package = new FileInfo(url.PackagePath);
        if (!package.Exists)
            throw new FileNotFoundException($"{url.PackagePath} (No such file or directory)", url.PackagePath);

        var archive = OpenArchive(package);
        try
        {
            var entry = archive.GetEntry(url.EntryPath);
            if (entry is null || entry.FullName.EndsWith('/'))
                throw new FileNotFoundException(url.EntryPath, url.EntryPath);
            return new BoundedEntryStream(archive, entry.Open(), entry.Length, url.EntryPath);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    private static ZipArchive OpenArchive(FileInfo package)
    {
        if (package.Length == 0) throw Broken(package.FullName, "is empty (or not a regular file)");
        Stream? file = null;
        try
        {
            file = new FileStream(package.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!file.CanSeek) throw Broken(package.FullName, "is not a regular file");
            return new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (InvalidDataException e)
        {
            file?.Dispose();
            throw e.Message.StartsWith(package.FullName, StringComparison.Ordinal) ? e : Broken(package.FullName, "is not a whole zip archive: " + e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            throw Broken(package.FullName, "cannot be read: " + e.Message, e);
        }
    }

    private static InvalidDataException Broken(string package, string problem, Exception? inner = null) =>
        new($"{package} {problem}", inner);

    private static Stream OpenFromFolder(PackageUrl url)
    {
        // A folder package holds the archive's "assets/" content directly.
        if (!url.EntryPath.StartsWith(AssetsPrefix, StringComparison.Ordinal))
            throw new FileNotFoundException(url.EntryPath, url.EntryPath);
        var root = RealPath.Of(url.PackagePath);
        var relative = url.EntryPath[AssetsPrefix.Length..].Replace('/', Path.DirectorySeparatorChar);
        var full = RealPath.Of(Path.Join(root, relative));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new JavaException("java.lang.SecurityException", $"{url.EntryPath} is a link that leaves the package");

        var file = new FileInfo(full);
        if (!file.Exists) throw new FileNotFoundException(url.EntryPath, url.EntryPath);
        if (file.Length == 0) return Stream.Null;
        var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new FileNotFoundException($"{url.EntryPath} is not a regular file", url.EntryPath);
    }
}
