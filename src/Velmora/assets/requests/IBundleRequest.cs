using Driftwell.Engine;

namespace Velmora.Assets;

/// <summary>A load request that ends with a loaded asset bundle.</summary>
public interface IBundleRequest : IAssetRequest
{
    AssetBundle? Bundle { get; set; }

    event Action<IBundleRequest> ProgressUpdated;

    event Action<IBundleRequest> Finished;
}
