namespace Driftwell.Engine;

/// <summary>
/// A named archive of engine resources (textures and texts) loaded from a file. Load one with
/// <see cref="LoadFromFileAsync"/>; while it is loaded it is listed by <see cref="GetAllLoadedAssetBundles"/>,
/// and a second bundle of the same name cannot be loaded until it is unloaded.
/// </summary>
public sealed partial class AssetBundle
{
    private static readonly Lock LoadedGate = new();
    private static readonly List<AssetBundle> Loaded = new();

    private readonly Dictionary<string, Texture> _textures;
    private readonly Dictionary<string, string> _texts;

    private AssetBundle(string name, string path, Dictionary<string, Texture> textures, Dictionary<string, string> texts)
    {
        Name = name;
        Path = path;
        _textures = textures;
        _texts = texts;
    }

    public string Name { get; }

    /// <summary>The file it was loaded from; empty for a bundle loaded from memory.</summary>
    public string Path { get; }

    public bool IsLoaded { get; private set; } = true;

    /// <summary>The loaded bundles, in the order they were loaded.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (LoadedGate) return Loaded.ToArray();
    }

    /// <summary>The names of every resource, textures first.</summary>
    public IReadOnlyList<string> GetAllAssetNames() => [.. _textures.Keys, .. _texts.Keys];

    public bool Contains(string assetName) => _textures.ContainsKey(assetName) || _texts.ContainsKey(assetName);

    /// <summary>The texture named <paramref name="assetName"/>, or null (also after an unload that let go of the objects).</summary>
    public Texture? LoadTexture(string assetName) => _textures.GetValueOrDefault(assetName);

    public string? LoadText(string assetName) => _texts.GetValueOrDefault(assetName);

    /// <summary>
    /// Takes the bundle off the loaded list. With <paramref name="unloadAllLoadedObjects"/> its resources go
    /// too; without, textures already handed out stay valid where they are used.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (LoadedGate)
        {
            Loaded.Remove(this);
            IsLoaded = false;
        }
        if (!unloadAllLoadedObjects) return;
        _textures.Clear();
        _texts.Clear();
    }

    /// <summary>Unloads every loaded bundle (between tests, or when the application ends).</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in GetAllLoadedAssetBundles()) bundle.Unload(unloadAllObjects);
    }

    /// <summary>Registers a bundle that finished loading, unless one of its name is loaded already.</summary>
    private static bool TryRegister(AssetBundle bundle)
    {
        lock (LoadedGate)
        {
            if (Loaded.Any(b => b.Name == bundle.Name)) return false;
            Loaded.Add(bundle);
            return true;
        }
    }

    private static bool IsNameLoaded(string name)
    {
        lock (LoadedGate) return Loaded.Any(b => b.Name == name);
    }

    public override string ToString() => $"AssetBundle {Name} ({Path})";
}
