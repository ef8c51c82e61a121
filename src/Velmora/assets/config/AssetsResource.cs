namespace Velmora.Assets;

/// <summary>A named resource of the "CoreAssets" node with its variants.</summary>
[Serializable]
public sealed class AssetsResource
{
#pragma warning disable IDE1006 // stored member names
    public string identifier = "";

    /// <summary>Used only when the resource has no variants.</summary>
    public AssetsResourceVariant defaultVariant = new();

    public List<AssetsResourceVariant> variants = new();
#pragma warning restore IDE1006

    public string Identifier => identifier;

    public bool HasVariants => variants.Count > 0;

    public IReadOnlyList<AssetsResourceVariant> Variants => variants;

    /// <summary>
    /// Without variants, the default variant; with variants, the first (in the resource's order) whose
    /// identifier is one of the assets service's default variants.
    /// </summary>
    public AssetsResourceVariant GetVariant() => GetVariant(Core.Assets?.GetDefaultVariants() ?? []);

    internal AssetsResourceVariant GetVariant(IReadOnlyCollection<string> defaultVariants)
    {
        if (!HasVariants) return defaultVariant;
        foreach (var variant in variants)
            if (defaultVariants.Contains(variant.identifier)) return variant;
        throw new ArgumentException("Resource with identifier \"" + identifier
            + "\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.");
    }

    public AssetsResourceVariant GetVariant(string variantIdentifier)
    {
        foreach (var variant in variants)
            if (variant.identifier == variantIdentifier) return variant;
        throw new ArgumentException("Variant with identifier \"" + variantIdentifier + "\" does not exist in \"" + identifier + "\" resource.");
    }

    /// <summary>The variants, or the default variant alone when there are none.</summary>
    public IReadOnlyList<AssetsResourceVariant> GetVariants() => HasVariants ? variants : [defaultVariant];
}
