using Driftwell.Engine;
using Velmora;
using Velmora.Assets;

namespace Driftwell.Game;

/// <summary>
/// Shows a named resource of the framework's assets service on this object's image, asked for the first
/// time the object is shown. Until it arrives, or when it cannot be had (no assets service, an unknown
/// name, an offline run), the image keeps its plain colour.
/// </summary>
public sealed class RemoteImage : Behaviour
{
    /// <summary>The resource's identifier in the "CoreAssets" node.</summary>
    public string resource = "";

    private bool _asked;

    /// <summary>The texture shown, once it arrived.</summary>
    public Texture? Loaded { get; private set; }

    protected override void OnEnable()
    {
        if (_asked) return;
        _asked = true;
        if (Core.Assets is not { IsInitialized: true } assets)
        {
            Log.WarningFormat("{0}: no assets service runs; the image \"{1}\" stays plain.", GameObject.Name, resource);
            return;
        }
        try
        {
            assets.LoadTexture(resource, OnLoaded);
        }
        catch (ArgumentException e)
        {
            // An unknown name or a server address this run does not have: the picture is decoration.
            Log.WarningFormat("{0}: the image \"{1}\" cannot be loaded ({2}); it stays plain.", GameObject.Name, resource, e.Message);
        }
    }

    private void OnLoaded(ITextureRequest request)
    {
        if (!request.IsSuccessful || request.LoadedTexture is null || GetComponent<Image>() is not { } image) return;
        Loaded = request.LoadedTexture;
        image.Texture = Loaded;
        image.Color = Color.White;
    }
}
