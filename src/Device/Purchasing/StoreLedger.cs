using System.Text.Json;

namespace Driftwell.Device.Purchasing;

/// <summary>
/// The store's record of purchases, "purchases.json" in the device's folder, replaced whole through a
/// temporary file so a crash leaves the old or the new record. A record that cannot be read is set
/// aside as "purchases.json.unreadable" with a warning and the store starts empty.
/// </summary>
internal sealed class StoreLedger
{
    public const string FileName = "purchases.json";

    private readonly string? _path;
    private readonly Action<string> _warn;

    public StoreLedger(string? folder, Action<string> warn)
    {
        _path = folder is null ? null : Path.Combine(folder, FileName);
        _warn = warn;
    }

    /// <summary>4 MiB: thousands of purchase records.</summary>
    public const int MaxRecordBytes = 4 * 1024 * 1024;

    public List<StorePurchase> Load()
    {
        if (_path is null || !File.Exists(_path)) return new List<StorePurchase>();
        try
        {
            // The record is ours, but a file of any size may stand in its place: it is not read whole past the cap.
            var length = new FileInfo(_path).Length;
            if (length > MaxRecordBytes) throw new JsonException($"{length} bytes, over the cap of {MaxRecordBytes} bytes");
            return JsonSerializer.Deserialize<List<StorePurchase>>(File.ReadAllText(_path)) ?? new List<StorePurchase>();
        }
        catch (JsonException e)
        {
            _warn($"The store's record {_path} cannot be read ({e.Message}); it is kept as {FileName}.unreadable and the store starts empty.");
            TryMove(_path, _path + ".unreadable");
            return new List<StorePurchase>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"The store's record {_path} cannot be read ({e.Message}); purchases of earlier runs are not offered again this run.");
            return new List<StorePurchase>();
        }
    }

    public bool Save(IReadOnlyList<StorePurchase> purchases)
    {
        if (_path is null) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temporary = _path + ".tmp";
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(file, purchases, new JsonSerializerOptions { WriteIndented = true });
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, _path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"The store's record {_path} cannot be written ({e.Message}).");
            return false;
        }
    }

    private void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"The store's record {from} cannot be set aside ({e.Message}).");
        }
    }
}
