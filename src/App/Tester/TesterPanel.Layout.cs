/*
 * Builds the tester panel as a tree under a canvas of its own and leaves it hidden. Build adds the
 * texts, the button grid, the square's image and the close button through TextButton, Label and
 * Box, which take their rectangles from Rect. Positions are offsets from the parent's centre, with
 * y growing downwards. A press runs the action stored in Buttons, which goes to the ad tester, the
 * facade, the consent service or the current panel.
 */
using System.Numerics;
using Driftwell.Engine;
using Kestrova.HyperCasual;

namespace Driftwell.App;

/// <summary>The screen itself: a panel over the game in its colours, the texts on top and two columns of test buttons below.</summary>
internal sealed partial class TesterPanel
{
    /// <summary>
    /// The order here is the order on the screen, left to right and then down. The table is static
    /// and holds no panel, so the square's entry looks up Current at the press. Eleven entries
    /// leave the right cell of the sixth row to Close, at y = 440; a twelfth would move Close to
    /// 496, past the panel's lower edge at 470.
    /// </summary>
    private static readonly (string Name, string Text, Color Color, Action Press)[] Buttons =
    [
        ("tester.interstitial", "Interstitial", Sea, static () => Ask(AdTester.InterstitialControl)),
        ("tester.rewarded", "Rewarded", Sea, static () => Ask(AdTester.RewardedControl)),
        ("tester.bannerShow", "Show banner", Sea, static () => Ask(AdTester.BannerShowControl)),
        ("tester.bannerHide", "Hide banner", Sea, static () => Ask(AdTester.BannerHideControl)),
        ("tester.crossPromo", "Cross-promo", Sea, static () => Ask(AdTester.CrossPromoControl)),
        ("tester.disableAds", "Disable ads", Red, static () => TAMSU.DisableAds(false)),
        ("tester.askConsent", "Ask consent", Green, static () => _ = TAMSU.ShowConsent()),
        ("tester.withdraw", "Withdraw...", Red, Withdraw),
        ("tester.crash", "Test crash", Red, static () => TAMSU.CrashlyticsLogException(new InvalidOperationException("Tester: a test crash"))),
        ("tester.purchase", "Test purchase", Green, static () => TestPurchase?.Invoke()),
        ("tester.squareButton", "Embedded square", Sea, static () => Current?.ToggleSquare()),
    ];

    private void Build()
    {
        _canvas = Engine.CreateObject(CanvasName);
        Engine.DontDestroyOnLoad(_canvas);
        _canvas.AddComponent<Canvas>().SortOrder = 9_000;
        var panel = Box(_canvas.Transform, "tester.panel", Vector2.Zero, new Vector2(520f, 940f), PanelColor, 22f);
        panel.BlocksPointer = true;
        Label(panel.Transform, "tester.title", "Tester", new Vector2(0f, -440f), new Vector2(480f, 40f), 30f, bold: true, TextAlignment.MiddleCenter);
        _status = Label(panel.Transform, "tester.status", "", new Vector2(0f, -250f), new Vector2(480f, 330f), 15f, bold: false, TextAlignment.TopLeft);
        // 330 wide around x = -75, this ends at 90, just short of the square's image, which starts
        // at 100.
        _journals = Label(panel.Transform, "tester.journals", "", new Vector2(-75f, 20f), new Vector2(330f, 190f), 13f, bold: false, TextAlignment.TopLeft);
        for (var i = 0; i < Buttons.Length; i++)
        {
            var (name, text, color, press) = Buttons[i];
            // Even indexes go left and odd ones right; the integer division steps down 56 after
            // each pair, so index 3 lands at (123, 216).
            var position = new Vector2(i % 2 == 0 ? -123f : 123f, 160f + (i / 2) * 56f);
            TextButton(panel.Transform, name, text, position, new Vector2(230f, 46f), color, press);
        }
        BuildSquare(panel.Transform);
        // The last cell of the grid.
        TextButton(panel.Transform, "tester.close", "Close", new Vector2(123f, 160f + (Buttons.Length / 2) * 56f), new Vector2(230f, 46f), Ink, Toggle);
        // Done last, so the finished screen stays hidden until something activates the canvas.
        _canvas.SetActive(false);
    }

    /// <summary>
    /// Looks the tester up at each press; with no engine or no tester the press does nothing, and a
    /// refused ask (false) is dropped.
    /// </summary>
    private static void Ask(string control)
    {
        if (Velmora.Host.HostEnvironment.Current.Engine is { } engine) AdTester.In(engine)?.Ask(control);
    }

    // The consent service's own management screen, where each consent can be withdrawn.
    private static void Withdraw() => _ = SdkServices.Consent()?.OpenConsentManagementAsync();

    private void TextButton(Transform parent, string name, string text, Vector2 position, Vector2 size, Color color, Action pressed)
    {
        // Half the height as the corner radius rounds the ends fully: 23 for a button 46 high.
        var image = Box(parent, name, position, size, color, size.Y / 2f);
        image.GameObject.AddComponent<Button>().AddClickListener(pressed);
        var label = Label(image.Transform, "Label", text, Vector2.Zero, size, 18f, bold: true, TextAlignment.MiddleCenter);
        // Label has just set Ink, so the white has to come after it.
        label.Color = Color.White;
        label.OutlineWidth = 2f;
    }

    private Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color, float corner)
    {
        var image = Rect(parent, name, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        // A corner of 0 turns rounding off, as the square's image asks.
        image.Rounded = corner > 0f;
        image.CornerRadius = corner;
        return image;
    }

    private TextLabel Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, bool bold, TextAlignment alignment)
    {
        var label = Rect(parent, name, position, size).GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Ink;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }

    private UiRect Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = Engine.CreateObject(name, parent).AddComponent<UiRect>();
        rect.Size = size;
        var centre = new Vector2(0.5f, 0.5f);
        rect.Place(centre, position, centre);
        return rect;
    }
}
