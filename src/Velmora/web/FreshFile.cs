namespace Velmora.Web;

/// <summary>
/// Opens a file for writing from its start, emptied, as <see cref="FileMode.Create"/> does, but truncates
/// only a file that holds something. The runtime's create truncates even a file it has just made, and
/// ext4 takes a truncation to zero as a file being replaced: it writes the new data out when the file is
/// closed, which measured some 40 to 150 µs per file on the download path (bench/Assets).
/// </summary>
internal static class FreshFile
{
    public static FileStream OpenWrite(string path, bool useAsync)
    {
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, bufferSize: 1, useAsync);
        try
        {
            if (file.Length > 0) file.SetLength(0);
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var file = OpenWrite(path, useAsync: false);
        file.Write(bytes);
    }
}
