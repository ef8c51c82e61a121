/*
 * Gathers named images and texts in memory, then packs them into one zip archive. The chainable
 * add calls funnel into one check that refuses empty or repeated names, and insertion order
 * becomes archive order. Building reads the gathered list without clearing it, so more can be
 * added and the archive built again.
 */
using System.IO.Compression;
using System.Text.Json;

namespace Driftwell.Engine;

/// <summary>
/// Makes an asset bundle: a zip archive of textures (PNG or JPEG bytes) and texts with its manifest.
/// The archive's entries carry a fixed time, so the same resources always give the same bytes.
/// </summary>
public sealed class AssetBundleWriter(string name)
{
    private static readonly DateTimeOffset FixedTime = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Holds the caller's image array itself, not a copy, so changes made to it before a build end
    /// up in the archive.
    /// </summary>
    private readonly List<(AssetBundleEntry Entry, byte[] Bytes)> _items = new();

    public AssetBundleWriter AddTexture(string assetName, byte[] encodedImage) =>
        Add(assetName, AssetBundleEntry.TextureKind, "textures/" + assetName + ImageExtension(encodedImage), encodedImage);

    public AssetBundleWriter AddText(string assetName, string text) =>
        Add(assetName, AssetBundleEntry.TextKind, "texts/" + assetName + ".txt", System.Text.Encoding.UTF8.GetBytes(text));

    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so this block must end before
        // the bytes are taken.
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = new AssetBundleManifest { Name = name, Assets = _items.Select(i => i.Entry).ToList() };
            Write(archive, AssetBundleManifest.EntryName, JsonSerializer.SerializeToUtf8Bytes(manifest, AssetBundleManifest.Json));
            foreach (var (entry, bytes) in _items) Write(archive, entry.File, bytes);
        }
        return output.ToArray();
    }

    public void WriteTo(string path) => File.WriteAllBytes(path, ToBytes());

    private AssetBundleWriter Add(string assetName, string kind, string file, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        // Names are unique across both kinds: a text "logo" after a texture "logo" throws.
        if (_items.Any(i => i.Entry.Name == assetName)) throw new ArgumentException($"Bundle '{name}' already holds a resource named '{assetName}'.", nameof(assetName));
        _items.Add((new AssetBundleEntry { Name = assetName, Kind = kind, File = file }, bytes));
        return this;
    }

    private static void Write(ZipArchive archive, string entryName, byte[] bytes)
    {
        var entry = archive.CreateEntry(entryName, CompressionLevel.Optimal);
        // Must precede Open, since a created entry's time cannot change once writing starts.
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    /// <summary>
    /// Bytes FF D8 01 give ".jpg"; anything else, even an empty array, gives ".png" unchecked.
    /// </summary>
    private static string ImageExtension(byte[] bytes) => bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : ".png";
}
