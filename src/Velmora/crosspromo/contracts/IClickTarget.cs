namespace Velmora.CrossPromo;

/// <summary>One link of the click chain: true when it carried the click out, false to let the next one try.</summary>
public interface IClickTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    Task<bool> ExecuteClick(AdUnit adUnit, DisplayedAdInfo info);
}
