namespace Velmora.CrossPromo;

/// <summary>One link of the impression chain: true when it reported the impression, false to let the next one try.</summary>
public interface IImpressionTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info);
}
