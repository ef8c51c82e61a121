using Driftwell.Engine;

namespace Velmora.Assets;

/// <summary>A load request for an image, decoded into a texture.</summary>
public sealed class TextureRequest : AssetRequest, ITextureRequest
{
    private float _progress;

    public Texture? LoadedTexture { get; set; }

    internal event Action<ITextureRequest>? FinishedInternal;

    internal event Action<ITextureRequest>? ProgressUpdatedInternal;

    public event Action<ITextureRequest> ProgressUpdated
    {
        add => ProgressUpdatedInternal += value;
        remove => ProgressUpdatedInternal -= value;
    }

    public event Action<ITextureRequest> Finished
    {
        add => FinishedInternal += value;
        remove => FinishedInternal -= value;
    }

    public override float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            ProgressUpdatedInternal?.Invoke(this);
        }
    }

    public override void Finish(bool success)
    {
        base.Finish(success);
        FinishedInternal?.Invoke(this);
    }

    public override void CancelDownload()
    {
        base.CancelDownload();
        if (StatusCode == (int)AssetsRequestStatusCode.ClientClosedRequest) FinishedInternal?.Invoke(this);
    }
}
