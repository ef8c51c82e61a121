/*
 * Builds the upgrade window, hidden at first, from a fixed table of entries. Each entry becomes a
 * row with title, hint, value and a buy button whose click runs the entry's action on the player.
 * The labels and buttons that change are collected in UpgradeRow objects and given to an
 * UpgradeWindowView together with the player. Below the rows, SHIPS hands over to the player's
 * ship menu and CLOSE hides the window.
 */
using System.Numerics;
using Driftwell.Engine;
using static Driftwell.Game.UiKit;

namespace Driftwell.Game;

/// <summary>The upgrade window: seven upgrades with value and cost, the way to the ship menu, and a close button.</summary>
internal static class UpgradeWindowBuilder
{
    /// <summary>
    /// Buy takes the player as an argument because the table is static and holds no player of its
    /// own; Build supplies one at the click.
    /// </summary>
    private readonly record struct Entry(string Title, string Hint, string StatKey, string CostKey, string ButtonName, Action<PlayerController> Buy);

    /// <summary>
    /// Table order is the order on screen. StatKey, CostKey and Buy must name the same upgrade,
    /// since the row's keys and its click are wired separately and nothing checks that they agree.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        new("Speed", "sails faster", StatKeys.MovementSpeed, StatKeys.SpeedCost, "upgradeSpeedButton", p => p.UpgradeSpeed()),
        new("Net length", "a longer net", StatKeys.NetLength, StatKeys.NetLengthCost, "upgradeNetLengthButton", p => p.UpgradeNetLength()),
        new("Net strength", "catches heavier junk", StatKeys.NetStrength, StatKeys.NetStrengthCost, "upgradeNetStrengthButton", p => p.UpgradeNetStrength()),
        new("Range", "how far from port", StatKeys.ShipRange, StatKeys.ShipRangeCost, "upgradeShipRangeButton", p => p.UpgradeShipRange()),
        new("Hull strength", "rides rough water", StatKeys.ShipStrength, StatKeys.ShipStrengthCost, "upgradeShipStrengthButton", p => p.UpgradeShipStrength()),
        new("Cargo hold", "carries more", StatKeys.ShipWeightCapacity, StatKeys.ShipWeightCapacityCost, "upgradeShipWeightCapacityButton", p => p.UpgradeShipWeightCapacity()),
        new("Currency x", "coins per sale", StatKeys.CurrencyLevel, StatKeys.CurrencyLevelCost, "upgradeCurrencyLevelButton", p => p.UpgradeCurrencyLevel()),
    ];

    public static GameObject Build(Transform canvas, PlayerController player, DriftwellGame game, Texture coin)
    {
        // Keep position and size equal to the ship menu's frame, which counts on covering the same
        // area.
        var window = Panel(canvas, "upgradeWindow", Center, new Vector2(0f, 20f), new Vector2(500f, 760f), PanelColor, 26f);
        window.BlocksPointer = true;
        var panel = window.Transform;
        Label(panel, "title", "UPGRADES", TopCenter, new Vector2(0f, 22f), new Vector2(460f, 56f), 44f, Ink, bold: true, pivot: TopCenter);
        // The harbour's flag beside the title, a named resource of the publisher's assets service.
        var flag = Panel(panel, "harbourFlag", TopLeft, new Vector2(36f, 30f), new Vector2(60f, 40f), PanelColor, 0f, TopLeft);
        flag.GameObject.AddComponent<RemoteImage>().resource = "HarbourFlag";

        var rows = new UpgradeRow[Entries.Length];
        for (var i = 0; i < Entries.Length; i++)
        {
            var entry = Entries[i];
            // Rows are 66 high on a step of 76. The seventh starts at 556 and ends at 622, clear
            // of the bottom buttons, whose top edge is at 662; an eighth would end at 698 and run
            // into them.
            var y = 100f + i * 76f;
            var line = Panel(panel, "row" + entry.StatKey, TopCenter, new Vector2(0f, y), new Vector2(460f, 66f),
                i % 2 == 0 ? new Color(0f, 0.2f, 0.35f, 0.08f) : new Color(0f, 0.2f, 0.35f, 0.02f), 12f, TopCenter).Transform;
            Label(line, "name", entry.Title, MiddleLeft, new Vector2(16f, -10f), new Vector2(190f, 36f), 27f, Ink, TextAlignment.MiddleLeft, bold: true, pivot: MiddleLeft);
            // What the stat does in play, so no upgrade is bought on a guess.
            Label(line, "hint", entry.Hint, MiddleLeft, new Vector2(16f, 16f), new Vector2(190f, 24f), 17f, HintInk, TextAlignment.MiddleLeft, pivot: MiddleLeft);
            // Left empty here; the label reaches the view through its UpgradeRow.
            var value = Label(line, "value", "", MiddleLeft, new Vector2(206f, 0f), new Vector2(80f, 50f), 27f, Ink, TextAlignment.MiddleLeft, pivot: MiddleLeft);

            var button = Button(line, entry.ButtonName, "", MiddleRight, new Vector2(-8f, 0f), new Vector2(150f, 54f), ButtonGreen, 26f, MiddleRight);
            var icon = Panel(button.Transform, "coin", MiddleLeft, new Vector2(12f, 0f), new Vector2(30f, 30f), Color.White, 0f, MiddleLeft);
            icon.Texture = coin;
            // The button's own label serves as the cost text, so no second label is needed.
            var cost = button.Label!;
            cost.Alignment = TextAlignment.MiddleRight;
            // Centred in the 150 wide button, a width of 124 spans 13 to 137. Right-aligned digits
            // therefore end 13 short of the edge and grow left toward the coin, which covers 12 to
            // 42.
            cost.GetComponent<UiRect>()!.Size = new Vector2(124f, 50f);
            var buy = entry.Buy;
            button.AddClickListener(() => buy(player));
            game.AddControl(button);
            rows[i] = new UpgradeRow(entry.StatKey, entry.CostKey, value, button, cost);
        }

        // Two buttons 210 wide, centred 115 to either side of the middle, leave a gap of 20
        // between them.
        var ships = Button(panel, "openShipMenuButton", "SHIPS", BottomCenter, new Vector2(-115f, -26f), new Vector2(210f, 72f), ButtonBlue, 32f, BottomCenter);
        ships.AddClickListener(player.OpenShipMenu);
        game.AddControl(ships);
        var close = Button(panel, "closeUpgradeButton", "CLOSE", BottomCenter, new Vector2(115f, -26f), new Vector2(210f, 72f), ButtonOrange, 32f, BottomCenter);
        // Closing only hides the window and does not go through the player, unlike SHIPS. The
        // window object is kept, so it can be shown again without a rebuild.
        close.AddClickListener(() => window.GameObject.SetActive(false));
        game.AddControl(close);

        var view = window.GameObject.AddComponent<UpgradeWindowView>();
        view.player = player;
        view.rows = rows;
        window.GameObject.SetActive(false);
        return window.GameObject;
    }
}
