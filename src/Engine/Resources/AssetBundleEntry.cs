using System.Text.Json.Serialization;

namespace Driftwell.Engine;

/// <summary>One resource of an asset bundle: its name, its kind ("texture" or "text") and its archive entry.</summary>
public sealed class AssetBundleEntry
{
    public const string TextureKind = "texture";
    public const string TextKind = "text";

    [JsonPropertyName("name")] public string Name { get; set; } = "";

    [JsonPropertyName("kind")] public string Kind { get; set; } = "";

    [JsonPropertyName("file")] public string File { get; set; } = "";
}
