/*
 * Repaints the ship menu from the player's state without polling. ProgressChanged triggers Refresh
 * while the window is open, and OnEnable triggers it on opening, which picks up changes made while
 * it was hidden.
 */
using System.Globalization;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>Keeps the ship menu's prices and buttons in step: "SAILING" for the ship shown, "SAIL" for owned ones, the price otherwise.</summary>
public sealed class ShipMenuView : Behaviour
{
    public PlayerController player = null!;

    public ShipModels.Offer[] offers = [];

    public Button[] buttons = [];

    protected override void Awake() => player.ProgressChanged += Refresh;

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => player.ProgressChanged -= Refresh;

    public void Refresh()
    {
        // The subscription lasts from Awake to OnDestroy, so events also arrive while the window
        // is hidden; they are dropped here.
        if (!GameObject.ActiveInHierarchy) return;
        for (var i = 0; i < offers.Length && i < buttons.Length; i++)
        {
            var offer = offers[i];
            var button = buttons[i];
            var label = button.Label;
            var current = player.CurrentShipName == offer.Template.Name;
            var owned = player.OwnsShip(offer.Template.Name);
            // An owned ship needs no coins. For an unowned one at 120, 119 coins give a disabled
            // grey button with a red price, and 120 enable it in green.
            var affordable = owned || player.CollectedCurrency >= offer.Price;
            if (label is not null)
                label.Text = current ? "SAILING" : owned ? "SAIL" : offer.Price.ToString(CultureInfo.InvariantCulture);
            button.Interactable = !current && affordable;
            if (button.GetComponent<Image>() is { } image)
                image.Color = current ? UiKit.ButtonBlue : affordable ? UiKit.ButtonGreen : UiKit.ButtonGrey;
            if (label is not null) label.Color = affordable || current ? Color.White : UiKit.Refused;
        }
    }
}
