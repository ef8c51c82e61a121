namespace Velmora.Assets;

/// <summary>The node's former class; kept so that stored configurations naming it still load.</summary>
[Obsolete("Use AssetsConfigNode.")]
public sealed class AssetsConfig : AssetsConfigNode
{
}
