namespace Velmora.CrossPromo;

/// <summary>Accepts every ad; for running inside the engine's editor, where there is no device to ask.</summary>
public sealed class EditorAdFilter : IAdFilter
{
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args) => true;
}
