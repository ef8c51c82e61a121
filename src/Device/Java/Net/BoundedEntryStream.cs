using System.IO.Compression;

namespace Driftwell.Device.Java.Net;

/// <summary>
/// An archive entry's stream that gives at most the size the archive declares for it, knows what is left,
/// and closes the archive with it. An entry whose data runs past its declared size is a broken archive.
/// </summary>
internal sealed class BoundedEntryStream(ZipArchive archive, Stream inner, long length, string entryPath) : Stream
{
    private long _position;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;

    /// <summary>The declared size: known up front even though the stream cannot seek.</summary>
    public override long Length => length;

    public override long Position
    {
        get => _position;
        set => throw new NotSupportedException();
    }

    public override void Flush() { }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (buffer.IsEmpty) return 0;
        var left = length - _position;
        if (left <= 0)
        {
            // Asking once more past the end lets the archive check its data (the checksum) and tells an
            // entry that holds more than it says.
            Span<byte> probe = stackalloc byte[1];
            if (inner.Read(probe) != 0) throw new InvalidDataException($"{entryPath} holds more data than its declared {length} bytes");
            return 0;
        }
        var read = inner.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
        if (read == 0) throw new InvalidDataException($"{entryPath} ends after {_position} of its declared {length} bytes");
        _position += read;
        return read;
    }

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
