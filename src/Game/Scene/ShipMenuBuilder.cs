/*
 * Builds the ship menu as a hidden window: a title, one row for each offer in game.Ships, a note
 * and a BACK button. Clicks go to the PlayerController, which handles buying, choosing and
 * closing. The offers and their buttons are then handed to a ShipMenuView on the same window,
 * which repaints the buttons when the player's progress changes or the window is shown.
 */
using System.Numerics;
using Driftwell.Engine;
using static Driftwell.Game.UiKit;

namespace Driftwell.Game;

/// <summary>The ship menu: every ship with its price; a button buys it (or sails it, when owned).</summary>
internal static class ShipMenuBuilder
{
    public static GameObject Build(Transform canvas, PlayerController player, DriftwellGame game)
    {
        // The same frame as the upgrade window it replaces, so it covers the upgrade button beneath as that does.
        var window = Panel(canvas, "shipUpgradeWindow", Center, new Vector2(0f, 20f), new Vector2(500f, 760f), PanelColor, 26f);
        window.BlocksPointer = true;
        var panel = window.Transform;
        Label(panel, "title", "SHIPS", TopCenter, new Vector2(0f, 22f), new Vector2(460f, 56f), 44f, Ink, bold: true, pivot: TopCenter);

        var offers = game.Ships;
        var buttons = new Button[offers.Length];
        for (var i = 0; i < offers.Length; i++)
        {
            var offer = offers[i];
            // Rows are 110 high on a step of 130, leaving a gap of 20. Three offers start at 110,
            // 240 and 370 and put the note at 510 to 550. A fourth would push the note to 640 to
            // 680, over the BACK button, whose top edge is at 662.
            var line = Panel(panel, "row" + offer.Template.Name, TopCenter, new Vector2(0f, 110f + i * 130f), new Vector2(460f, 110f),
                new Color(0f, 0.2f, 0.35f, 0.08f), 14f, TopCenter).Transform;
            Label(line, "name", offer.Title, MiddleLeft, new Vector2(18f, -14f), new Vector2(240f, 44f), 32f, Ink, TextAlignment.MiddleLeft, bold: true, pivot: MiddleLeft);
            Label(line, "price", offer.Price == 0 ? "free" : "price " + offer.Price.ToString(System.Globalization.CultureInfo.InvariantCulture),
                MiddleLeft, new Vector2(18f, 22f), new Vector2(240f, 34f), 22f, Ink, TextAlignment.MiddleLeft, pivot: MiddleLeft);

            // The empty text and the green are provisional: ShipMenuView.Refresh sets both from
            // the ship's state.
            var button = Button(line, "ship" + offer.Template.Name + "Button", "", MiddleRight, new Vector2(-12f, 0f), new Vector2(170f, 70f), ButtonGreen, 30f, MiddleRight);
            var price = offer.Price;
            var template = offer.Template;
            // Price first, then the choice: the order the ship menu's buttons have always called them in.
            button.AddClickListener(() =>
            {
                player.BuyShip(price);
                player.ChooseShip(template);
            });
            game.AddControl(button);
            buttons[i] = button;
        }

        Label(panel, "note", "Ships you own sail for free", TopCenter, new Vector2(0f, 110f + offers.Length * 130f + 10f), new Vector2(460f, 40f),
            24f, Ink, pivot: TopCenter);

        var back = Button(panel, "closeShipMenuButton", "BACK", BottomCenter, new Vector2(0f, -26f), new Vector2(240f, 72f), ButtonOrange, 32f, BottomCenter);
        back.AddClickListener(player.CloseShipMenu);
        game.AddControl(back);

        var view = window.GameObject.AddComponent<ShipMenuView>();
        // The view's Awake and Refresh read player, so it must be set before either runs;
        // buttons[i] must belong to offers[i].
        view.player = player;
        view.offers = offers;
        view.buttons = buttons;
        window.GameObject.SetActive(false);
        return window.GameObject;
    }
}
