namespace Velmora.Assets;

/// <summary>Authoring aid: the marked field's value is picked from the identifiers under "CoreAssets/resources".</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AssetsResourceSelectorAttribute : Attribute
{
    public const string ConfigPath = "CoreAssets/resources";
    public const string MemberName = "identifier";
}
