using System.Text.Json;
using System.Text.Json.Serialization;

namespace Driftwell.Engine;

/// <summary>
/// The table of contents of an asset bundle: the entry "bundle.json" of the archive, naming the bundle
/// and each resource with its kind and the archive entry that holds it.
/// </summary>
public sealed class AssetBundleManifest
{
    public const string EntryName = "bundle.json";

    /// <summary>The largest manifest read; a bundle's table of contents is small.</summary>
    public const int MaxBytes = 256 * 1024;

    [JsonPropertyName("name")] public string Name { get; set; } = "";

    [JsonPropertyName("assets")] public List<AssetBundleEntry> Assets { get; set; } = new();

    internal static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
}
