namespace Velmora.Assets;

/// <summary>Marks the framework's remote-assets module.</summary>
#pragma warning disable IDE1006 // the framework's own name for it
public interface AssetsModule
#pragma warning restore IDE1006
{
}
