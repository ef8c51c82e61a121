using System.Text;

namespace Driftwell.Device.Profile;

/// <summary>
/// An identifier the device makes once and keeps in its folder, so every later run of the device has
/// the same one (the advertising identifier, the analytics app-instance id). A file that does not hold
/// one is logged and replaced; a folder that cannot be written costs the keeping, not the run.
/// </summary>
public static class DeviceIdentifierFile
{
    // Identifiers are a few dozen characters; anything much longer is not one.
    private const int MaxFileLength = 256;

    /// <param name="folder">The device's folder; null keeps the identifier in memory for this run only.</param>
    /// <param name="fileName">The identifier's file in <paramref name="folder"/>.</param>
    /// <param name="what">What the identifier is, for the log ("advertising identifier").</param>
    /// <param name="create">Makes a new identifier.</param>
    /// <param name="read">The identifier a file's text holds, in its one written form, or null.</param>
    /// <param name="warn">Where problems are said.</param>
    public static string LoadOrCreate(string? folder, string fileName, string what, Func<string> create, Func<string, string?> read, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(warn);
        if (folder is null) return create();
        var path = Path.Combine(folder, fileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists)
            {
                var text = info.Length <= MaxFileLength ? File.ReadAllText(path, Encoding.UTF8).Trim() : "";
                if (read(text) is { } kept) return kept;
                warn($"The device's {what} file {path} holds no identifier; a new one replaces it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The device's {what} file {path} cannot be read ({e.Message}); this run uses a new one.");
            return create();
        }
        var made = create();
        try
        {
            Directory.CreateDirectory(folder);
            // Written beside and moved over: a crash leaves the old file or the new one, never half of one.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, made, Encoding.UTF8);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The device's {what} cannot be kept in {folder} ({e.Message}); the next run makes another.");
        }
        return made;
    }
}
