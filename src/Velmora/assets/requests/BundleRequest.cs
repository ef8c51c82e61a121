using Driftwell.Engine;

namespace Velmora.Assets;

/// <summary>A load request for an asset bundle, loaded by a per-frame routine.</summary>
public sealed class BundleRequest : AssetRequest, IBundleRequest
{
    private float _progress;

    public AssetBundle? Bundle { get; set; }

    public event Action<IBundleRequest>? ProgressUpdated;

    public event Action<IBundleRequest>? Finished;

    public override float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            ProgressUpdated?.Invoke(this);
        }
    }

    public override void Finish(bool success)
    {
        base.Finish(success);
        Finished?.Invoke(this);
    }

    public override void CancelDownload()
    {
        base.CancelDownload();
        if (StatusCode == (int)AssetsRequestStatusCode.ClientClosedRequest) Finished?.Invoke(this);
    }
}
