using System.Globalization;
using Driftwell.Engine;
using Driftwell.Engine.Audio;

namespace Driftwell.Game;

public sealed partial class PlayerController
{
    /// <summary>The ship model shown now: the scene's at start, then the last one chosen.</summary>
    public string? CurrentShipName { get; private set; }

    public void OpenShipMenu()
    {
        upgradeWindow.SetActive(false);
        shipUpgradeWindow.SetActive(true);
    }

    public void CloseShipMenu()
    {
        shipUpgradeWindow.SetActive(false);
        upgradeWindow.SetActive(true);
    }

    /// <summary>Sets the price of the ship that the next <see cref="ChooseShip"/> buys.</summary>
    public void BuyShip(int price) => _shipPrice = price;

    /// <summary>
    /// Shows the ship <paramref name="ship"/>: for free when it is owned (its template name is a stored key),
    /// otherwise bought at the price set by <see cref="BuyShip"/> when the currency reaches it.
    /// </summary>
    public void ChooseShip(ObjectTemplate ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        var prefs = Engine.Prefs;
        Engine.Log.Info(_shipPrice.ToString(CultureInfo.InvariantCulture));
        if (prefs.HasKey(ship.Name))
        {
            ReplaceShip(ship);
            return;
        }
        if (_collectedCurrency < _shipPrice) return;

        ReplaceShip(ship);
        _collectedCurrency -= _shipPrice;
        Engine.Audio.Play(SoundId.Purchase);
        currencyText.Text = FormatInt(_collectedCurrency);
        // The ownership key and the paid currency land in one batch: never a free ship, never lost coins.
        SaveStats(prefs.Batch().SetInt(ship.Name, 1));
        RaiseProgressChanged();
    }

    /// <summary>Puts a new model of <paramref name="ship"/> under the ship pivot in place of the current one.</summary>
    public void ReplaceShip(ObjectTemplate ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        if (playerCurrentShip is not null) Engine.Destroy(playerCurrentShip);
        playerCurrentShip = Engine.Instantiate(ship, shipPivot);
        CurrentShipName = ship.Name;
        RaiseProgressChanged();
    }

    /// <summary>True when the ship of that template name was bought before.</summary>
    public bool OwnsShip(string shipName) => Engine.Prefs.HasKey(shipName);
}
