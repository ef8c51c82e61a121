/*
 * Carries the decoded texture on top of the base request's state, and turns the base class's
 * progress and finish hooks into events that pass this request.
 */
using Driftwell.Engine;

namespace Velmora.Assets;

/// <summary>A load request for an image, decoded into a texture.</summary>
public sealed class TextureRequest : AssetRequest, ITextureRequest
{
    public Texture? LoadedTexture { get; set; }

    internal event Action<ITextureRequest>? FinishedInternal;

    internal event Action<ITextureRequest>? ProgressUpdatedInternal;

    /// <summary>
    /// Shares one delegate list with the internal event, so a single raise reaches both kinds of
    /// subscriber.
    /// </summary>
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

    /// <summary>
    /// Runs inside the Progress setter, so during the closing report of 1 IsDone is still false.
    /// </summary>
    protected override void OnProgressChanged() => ProgressUpdatedInternal?.Invoke(this);

    protected override void OnFinished() => FinishedInternal?.Invoke(this);
}
