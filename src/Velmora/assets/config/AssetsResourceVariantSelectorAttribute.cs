namespace Velmora.Assets;

/// <summary>Authoring aid: the marked field's value is picked from a list of variant names, empty to begin with.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AssetsResourceVariantSelectorAttribute : Attribute
{
    public IReadOnlyList<string> VariantNames { get; } = [];
}
