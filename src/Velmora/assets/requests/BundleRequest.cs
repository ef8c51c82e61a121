using Driftwell.Engine;

namespace Velmora.Assets;

/// <summary>A load request for an asset bundle, loaded by a per-frame routine.</summary>
public sealed class BundleRequest : AssetRequest, IBundleRequest
{
    public AssetBundle? Bundle { get; set; }

    public event Action<IBundleRequest>? ProgressUpdated;

    public event Action<IBundleRequest>? Finished;

    protected override void OnProgressChanged() => ProgressUpdated?.Invoke(this);

    protected override void OnFinished() => Finished?.Invoke(this);
}
