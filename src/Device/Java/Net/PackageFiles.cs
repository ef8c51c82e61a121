using System.IO.Compression;

namespace Driftwell.Device.Java.Net;

/// <summary>Opens files inside the application package by their package URL.</summary>
public static class PackageFiles
{
    private const string AssetsPrefix = "assets/";

    /// <summary>
    /// A readable stream of the file, or a <see cref="FileNotFoundException"/> when the package or the
    /// file in it does not exist (what a phone's URL stream throws).
    /// </summary>
    public static Stream Open(PackageUrl url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (Directory.Exists(url.PackagePath)) return OpenFromFolder(url);
        if (!File.Exists(url.PackagePath))
            throw new FileNotFoundException($"{url.PackagePath} (No such file or directory)", url.PackagePath);

        var archive = ZipFile.OpenRead(url.PackagePath);
        try
        {
            var entry = archive.GetEntry(url.EntryPath);
            if (entry is null || entry.FullName.EndsWith('/'))
                throw new FileNotFoundException(url.EntryPath, url.EntryPath);
            return new ArchiveEntryStream(archive, entry.Open());
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    private static Stream OpenFromFolder(PackageUrl url)
    {
        // A folder package holds the archive's "assets/" content directly.
        if (!url.EntryPath.StartsWith(AssetsPrefix, StringComparison.Ordinal))
            throw new FileNotFoundException(url.EntryPath, url.EntryPath);
        var relative = url.EntryPath[AssetsPrefix.Length..].Replace('/', Path.DirectorySeparatorChar);
        var full = Path.Combine(url.PackagePath, relative);
        if (!File.Exists(full)) throw new FileNotFoundException(url.EntryPath, url.EntryPath);
        return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>An entry's stream that closes its archive with it.</summary>
    private sealed class ArchiveEntryStream(ZipArchive archive, Stream inner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override int Read(Span<byte> buffer) => inner.Read(buffer);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                archive.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
