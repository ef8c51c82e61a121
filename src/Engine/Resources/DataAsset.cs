namespace Driftwell.Engine;

/// <summary>
/// A plain data object (tuning values, configuration nodes) created by type rather than placed in a
/// scene. Create instances through <see cref="Create{T}"/> so that every asset is made the same way.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name; empty unless set.</summary>
    public string Name { get; set; } = "";

    public static T Create<T>() where T : DataAsset, new()
    {
        var asset = new T();
        asset.OnCreated();
        return asset;
    }

    /// <summary>Creates an asset of a type known only at run time; it needs a public parameterless constructor.</summary>
    public static DataAsset Create(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"Type '{type.FullName}' is not a concrete data asset type.", nameof(type));
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"Data asset type '{type.FullName}' has no public parameterless constructor.", nameof(type));
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.OnCreated();
        return asset;
    }

    /// <summary>Called once right after the asset is created, before it is handed out.</summary>
    protected virtual void OnCreated() { }
}
