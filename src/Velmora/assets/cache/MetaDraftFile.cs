using Microsoft.Win32.SafeHandles;
using Velmora.Web;

namespace Velmora.Assets;

/// <summary>
/// The file a download's metadata is written to before it becomes the metadata: unnamed where the file
/// system allows it (<see cref="UnnamedFile"/>), else under a draft name of its own beside the data file
/// ("PATH.{32 hex digits}.meta.new"). Either way no metadata name shows it until <see cref="TryPlace"/>.
/// </summary>
internal sealed class MetaDraftFile : IDisposable
{
    private readonly SafeFileHandle _file;
    private readonly bool _unnamed;
    private readonly string? _named;
    private bool _placed;

    private MetaDraftFile(SafeFileHandle file, bool unnamed, string? named)
    {
        _file = file;
        _unnamed = unnamed;
        _named = named;
    }

    /// <summary>Makes an empty draft for the data file at the absolute <paramref name="dataPath"/>: unnamed where it can be.</summary>
    public static MetaDraftFile Open(string dataPath) => TryOpenUnnamed(dataPath) ?? OpenNamed(dataPath);

    /// <summary>An unnamed draft in the data file's folder, or null where the file system cannot make one.</summary>
    internal static MetaDraftFile? TryOpenUnnamed(string dataPath) =>
        Path.GetDirectoryName(dataPath) is { Length: > 0 } folder && UnnamedFile.TryCreate(folder) is { } unnamed
            ? new MetaDraftFile(unnamed, true, null)
            : null;

    /// <summary>A draft under a name of its own beside the data file.</summary>
    internal static MetaDraftFile OpenNamed(string dataPath)
    {
        var named = dataPath + "." + Guid.NewGuid().ToString("N") + AssetsCache.MetaDraftSuffix;
        return new MetaDraftFile(File.OpenHandle(named, FileMode.CreateNew, FileAccess.Write), false, named);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole draft and makes it the metadata file <paramref name="metaPath"/>
    /// (absolute) in one step; false when it cannot: the draft cannot be written, an unnamed one finds the
    /// name taken, or a named one was tidied away meanwhile (by another copy of the application starting).
    /// The caller then writes the metadata anew.
    /// </summary>
    public bool TryPlace(ReadOnlySpan<byte> bytes, string metaPath)
    {
        try
        {
            RandomAccess.Write(_file, bytes, 0);
        }
        catch (IOException)
        {
            return false;
        }
        if (_unnamed) return _placed = UnnamedFile.Name(_file, metaPath) == 0;
        // Closed first: a file open for writing cannot be renamed everywhere.
        _file.Dispose();
        try
        {
            File.Move(_named!, metaPath, overwrite: true);
            return _placed = true;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Lets go of the draft: an unnamed one is gone with its handle, a named one not placed is deleted.</summary>
    public void Dispose()
    {
        _file.Dispose();
        if (_unnamed || _placed) return;
        try
        {
            File.Delete(_named!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Cached file {0} cannot be deleted ({1}).", _named, e.Message);
        }
    }
}
