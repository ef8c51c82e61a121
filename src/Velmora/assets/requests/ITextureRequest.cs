using Driftwell.Engine;

namespace Velmora.Assets;

/// <summary>A load request that ends with a decoded texture.</summary>
public interface ITextureRequest : IAssetRequest
{
    Texture? LoadedTexture { get; set; }

    event Action<ITextureRequest> ProgressUpdated;

    event Action<ITextureRequest> Finished;
}
