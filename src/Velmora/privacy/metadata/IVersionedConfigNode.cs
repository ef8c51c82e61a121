namespace Velmora.Config;

/// <summary>A configuration node that can bring values stored by an earlier version up to date.</summary>
public interface IVersionedConfigNode
{
    /// <summary>Rewrites values of an earlier version; true when something changed.</summary>
    bool UpgradeVersion();
}
