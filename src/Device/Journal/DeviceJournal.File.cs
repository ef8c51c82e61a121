using System.Buffers;
using System.Text.Json;

namespace Driftwell.Device.Journal;

public sealed partial class DeviceJournal
{
    // Serialisation and the file belong to whoever holds this: the journal's thread, or a last WriteNow.
    private readonly object _fileGate = new();
    private readonly ArrayBufferWriter<byte> _lines = new(16 * 1024);
    private Utf8JsonWriter? _writer;
    private FileStream? _file;
    // The open file's length, kept here: asking the system for it at every line costs a call each.
    private long _fileLength;
    private long _linesWritten;
    private bool _warned;

    /// <summary>Serialises <paramref name="records"/> as lines and writes them in whole-line batches, rotating before a line that would pass the limit.</summary>
    private void WriteRecords(IReadOnlyList<IJournalRecord> records)
    {
        if (Path is null) return;
        _lines.ResetWrittenCount();
        var pendingLines = 0;
        // Walked by index: an interface's enumerator would be an allocation per batch.
        for (var r = 0; r < records.Count; r++)
        {
            var record = records[r];
            var start = _lines.WrittenCount;
            _writer ??= new Utf8JsonWriter(_lines);
            _writer.Reset(_lines);
            record.Write(_writer);
            _writer.Flush();
            _lines.Write("\n"u8);
            var length = _lines.WrittenCount - start;
            if (!EnsureOpen()) return;
            if (_fileLength + start + length > RotateBytes && _fileLength + start > 0)
            {
                // The lines before this one go to the old generation.
                if (!WriteOut(_lines.WrittenSpan[..start], pendingLines) || !Rotate()) return;
                var line = _lines.WrittenSpan[start..].ToArray();
                _lines.ResetWrittenCount();
                _lines.Write(line);
                pendingLines = 0;
            }
            pendingLines++;
        }
        WriteOut(_lines.WrittenSpan, pendingLines);
    }

    private bool WriteOut(ReadOnlySpan<byte> bytes, int lineCount)
    {
        if (bytes.IsEmpty) return true;
        try
        {
            _file!.Write(bytes);
            _file.Flush();
            _fileLength += bytes.Length;
            Interlocked.Add(ref _linesWritten, lineCount);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
            return false;
        }
    }

    private bool EnsureOpen()
    {
        if (_file is not null) return true;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // Unbuffered: each write is one batch of whole lines, handed to the system at once.
            _file = new FileStream(Path!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read | FileShare.Delete, bufferSize: 0);
            CutTornTail(_file);
            _fileLength = _file.Seek(0, SeekOrigin.End);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseFile();
            Failed(e);
            return false;
        }
    }

    /// <summary>Moves the full file aside as the previous generation and opens a new one.</summary>
    private bool Rotate()
    {
        CloseFile();
        try
        {
            File.Move(Path!, PreviousPath!, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
            return false;
        }
        return EnsureOpen();
    }

    /// <summary>A file that does not end with a line feed ends in a line a crash tore: it is cut back to its last whole line.</summary>
    private void CutTornTail(FileStream file)
    {
        var length = file.Length;
        if (length == 0) return;
        Span<byte> chunk = stackalloc byte[4096];
        var end = length;
        while (end > 0)
        {
            var size = (int)Math.Min(chunk.Length, end);
            file.Seek(end - size, SeekOrigin.Begin);
            file.ReadExactly(chunk[..size]);
            var newline = chunk[..size].LastIndexOf((byte)'\n');
            if (newline >= 0)
            {
                var keep = end - size + newline + 1;
                if (keep == length) return;
                file.SetLength(keep);
                _log.Warning($"The {What} journal ended in a torn line; it was cut back to its last whole line.");
                return;
            }
            end -= size;
        }
        file.SetLength(0);
        _log.Warning($"The {What} journal held no whole line; it starts again empty.");
    }

    private void Failed(Exception e)
    {
        CloseFile();
        if (_warned) return;
        _warned = true;
        _log.Warning($"The {What} journal cannot be written at {Path} ({e.Message}); its records are dropped, the game goes on.");
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered: there is nothing a failed close could lose.
        }
        _file = null;
    }
}
