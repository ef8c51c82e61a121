namespace Velmora.CrossPromo;

/// <summary>A cross-promotion ad handed out by the service; after it is hidden or destroyed it refuses further use.</summary>
public interface IAd
{
    event Action Shown;

    event Action Hidden;

    event Action ShowFailed;

    event Action Clicked;

    void Show();

    void Click();

    void Hide();

    void Destroy();

    void Impress();
}
