/*
 * Creates the canvas and its controls once, while the scene is being built, and hands the pieces
 * to the player and the game, which drive them afterwards. Build calls a private helper for each
 * panel and leaves the windows, the net legend and the continue prompt to other builders. It has
 * to run before the leash and the feedback are built, since those take the turn-back label and the
 * finish text made here. Offsets are in reference units from the named anchor, with y growing
 * downward.
 */
using System.Numerics;
using Driftwell.Engine;
using static Driftwell.Game.UiKit;

namespace Driftwell.Game;

/// <summary>
/// The screen: currency with its coin, the cargo counters, the net slider, the start button and prompt,
/// the finish message, the trip hints, the joystick and the upgrade entry. Reference size 540 x 960.
/// </summary>
internal static class HudBuilder
{
    public static void Build(GameEngine engine, PlayerController player, DriftwellGame game, Texture coin)
    {
        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;
        player.canvasTransform = canvas;

        // First child: drawn under everything, so the buttons get their taps before the stick does.
        var stickArea = Rect(canvas, "joystick", TopLeft, new Vector2(0f, 190f), new Vector2(540f, 770f), TopLeft);
        // The area starts 190 units down and is 770 high, so it ends exactly at the 960 bottom
        // edge and leaves the top strip with the panels and net slider outside the stick.
        var joystick = stickArea.AddComponent<Joystick>();
        joystick.Radius = 80f;
        player.joystick = joystick;

        BuildCargoPanel(canvas, player, coin);
        BuildCurrencyPanel(canvas, player, coin);
        BuildNetSlider(canvas, player);
        FeedbackBuilder.BuildNetLegend(canvas, player, game.Palette);

        player.startText = Label(canvas, "startText", "Tap START to sail out", Center, new Vector2(0f, 145f), new Vector2(500f, 60f),
            34f, Color.White, bold: true, outline: true);
        // FeedbackBuilder.Build later adds the SaleReadout to this label's object, so the field
        // must be set before that runs.
        player.finishText = Label(canvas, "finishText", "Sold +0", Center, new Vector2(0f, -120f), new Vector2(500f, 90f),
            62f, Color.FromHex("#FFE680"), bold: true, outline: true);
        // Only the label is switched off; its object stays active.
        player.finishText.Enabled = false;
        FeedbackBuilder.BuildContinuePrompt(canvas, player, game);
        ShadowOnly(player.startText);
        ShadowOnly(player.finishText);

        var hint = Label(canvas, "tripHint", "", BottomCenter, new Vector2(0f, -60f), new Vector2(520f, 50f),
            26f, Color.White, bold: true, outline: true);
        var hints = hint.GameObject.AddComponent<TripHint>();
        hints.player = player;
        // DriftwellScene sets the ghost loop on game.Hint after this method returns, so leaving it
        // unset would fail there with a null reference.
        game.Hint = hints;

        // Starts with empty text; the label is passed to the leash when that is built. Its top
        // edge hangs 176 units below the top of the screen.
        var cue = Label(canvas, "turnBackText", "", TopCenter, new Vector2(0f, 176f), new Vector2(520f, 50f),
            32f, Color.FromHex("#FFB347"), bold: true, outline: true, pivot: TopCenter);
        game.TurnBackLabel = cue;

        var start = Button(canvas, "startButton", "START", BottomCenter, new Vector2(0f, -200f), new Vector2(300f, 96f), ButtonGreen, 44f);
        player.startButton = start;
        // AddControl files the button under its object's name and throws if that name is taken.
        // Renaming a button here also breaks replays that click it by the old name.
        game.AddControl(start);

        var upgrades = Button(canvas, "upgradeButton", "UPGRADES", BottomCenter, new Vector2(0f, -90f), new Vector2(260f, 70f), ButtonOrange, 30f);
        // The window does not exist yet at this point. The lambda reads player.upgradeWindow at
        // the moment of the tap, so the assignment further down is in time; copying the field to a
        // local here would capture null.
        upgrades.AddClickListener(() => player.upgradeWindow.SetActive(true));
        player.upgradeButton = upgrades.GameObject;
        game.AddControl(upgrades);

        // Beside the upgrades, so it is on the idle screen only (it comes and goes with that button).
        var privacy = Button(upgrades.Transform, "privacyButton", "PRIVACY", MiddleRight, new Vector2(16f, 0f), new Vector2(120f, 52f),
            Color.FromHex("#3A86FF"), 20f, pivot: MiddleLeft);
        // As a child of the upgrade button, its left edge sits 16 units past that button's right
        // edge: 270 + 130 + 16 = 416, plus its width of 120 gives 536 of the 540 available.
        // Widening either button pushes it off the screen.
        privacy.AddClickListener(() => PrivacySettingsOpener.Open());
        game.AddControl(privacy);

        // Built last, so whatever these add to the canvas is drawn over the HUD made above.
        player.upgradeWindow = UpgradeWindowBuilder.Build(canvas, player, game, coin);
        player.shipUpgradeWindow = ShipMenuBuilder.Build(canvas, player, game);
    }

    // The start prompt and the finish message fade in and out. Half faded, an outline shows through the
    // half-faded letters and turns them muddy; a drop shadow sits mostly beside them and does not.
    private static void ShadowOnly(TextLabel label)
    {
        // Overrides the outline that Label was asked for, so this must be called after the label
        // is created.
        label.OutlineWidth = 0f;
        label.ShadowOffset = new Vector2(0f, 4f);
        label.ShadowColor = new Color(0.05f, 0.1f, 0.2f, 0.75f);
    }

    private static void BuildCargoPanel(Transform canvas, PlayerController player, Texture coin)
    {
        var panel = Panel(canvas, "cargoPanel", TopLeft, new Vector2(14f, 14f), new Vector2(220f, 104f), new Color(0.05f, 0.15f, 0.25f, 0.8f));
        var hold = Panel(panel.Transform, "holdIcon", TopLeft, new Vector2(14f, 14f), new Vector2(34f, 30f), Color.FromHex("#8A5A34"), 6f);
        // The lid is 6 units wider than the box and shifted 3 to the left, so it overhangs equally
        // on both sides.
        Panel(hold.Transform, "holdLid", TopLeft, new Vector2(-3f, -4f), new Vector2(40f, 9f), Color.FromHex("#C68B59"), 3f);
        player.garbageCollectedCounter = Label(panel.Transform, "garbageCollectedCounter", "0/0", TopLeft, new Vector2(60f, 8f),
            new Vector2(150f, 42f), 30f, Color.White, TextAlignment.MiddleLeft, bold: true);
        var valueCoin = Panel(panel.Transform, "valueIcon", TopLeft, new Vector2(14f, 60f), new Vector2(32f, 32f), Color.White, 0f);
        valueCoin.Texture = coin;
        player.garbageValueCounter = Label(panel.Transform, "garbageValueCounter", "0", TopLeft, new Vector2(60f, 54f),
            new Vector2(150f, 42f), 30f, Gold, TextAlignment.MiddleLeft, bold: true);
    }

    private static void BuildCurrencyPanel(Transform canvas, PlayerController player, Texture coin)
    {
        var panel = Panel(canvas, "currencyPanel", TopRight, new Vector2(-14f, 14f), new Vector2(190f, 60f), new Color(0.05f, 0.15f, 0.25f, 0.8f));
        var icon = Panel(panel.Transform, "currencyIcon", MiddleRight, new Vector2(-10f, 0f), new Vector2(42f, 42f), Color.White, 0f);
        icon.Texture = coin;
        // Right-aligned, so a growing sum extends to the left and its last digit stays beside the
        // coin.
        player.currencyText = Label(panel.Transform, "currencyText", "0", MiddleLeft, new Vector2(12f, 0f), new Vector2(120f, 50f),
            34f, Gold, TextAlignment.MiddleRight, bold: true);
    }

    private static void BuildNetSlider(Transform canvas, PlayerController player)
    {
        Label(canvas, "netCaption", "NET", TopLeft, new Vector2(18f, 132f), new Vector2(70f, 34f), 24f, Color.White,
            TextAlignment.MiddleLeft, bold: true, outline: true);
        // Spans x from 84 to 384; the net legend begins at 396, so a wider slider needs the legend
        // moved too.
        var sliderObject = Rect(canvas, "lineSlider", TopLeft, new Vector2(84f, 138f), new Vector2(300f, 22f), TopLeft);
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillColor = Color.FromHex("#FF7F11");
        slider.Value = 1f;
        player.lineSlider = slider;
    }
}
