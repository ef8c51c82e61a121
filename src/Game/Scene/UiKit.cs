/*
 * Creates the UI elements from which the windows are assembled, in layers. Rect makes the placed
 * object, Panel adds an image to it, Label adds text to it, and Button combines a Panel with a
 * centred Label. The anchors and colours above the methods are shared by the window builders and
 * by ShipMenuView. CoinTexture stands apart and paints the coin icon pixel by pixel.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>Small builders for the HUD and the windows: rects, panels, labels and buttons in reference pixels.</summary>
internal static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent's size with y growing downward, so 0 is the top edge and
    /// 1 the bottom.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);

    public static readonly Color Ink = Color.FromHex("#16324F");

    /// <summary>Small explanatory text under a title.</summary>
    public static readonly Color HintInk = Color.FromHex("#4A6A86");
    public static readonly Color PanelColor = Color.FromHex("#FDF6E3");
    public static readonly Color ButtonGreen = Color.FromHex("#2EC4B6");
    public static readonly Color ButtonOrange = Color.FromHex("#FF9F1C");
    public static readonly Color ButtonBlue = Color.FromHex("#3A86FF");
    public static readonly Color ButtonGrey = Color.FromHex("#9AA5B1");
    /// <summary>
    /// Also the face colour of the coin in CoinTexture, so a change here recolours the icon.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Refused = Color.FromHex("#E63946");

    /// <summary>An element hanging from <paramref name="anchor"/> of its parent, its pivot <paramref name="position"/> away from it.</summary>
    public static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = parent.Engine.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.Size = size;
        // Without a pivot the anchor doubles as one, so an element at BottomCenter with y = -26
        // has its bottom edge 26 above the parent's bottom.
        rect.Place(anchor, position, pivot ?? anchor);
        return obj;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 18f, Vector2? pivot = null)
    {
        var obj = Rect(parent, name, anchor, position, size, pivot);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        // A corner of 0 turns rounding off, which the flag and coin pictures use.
        image.Rounded = corner > 0;
        image.CornerRadius = corner;
        return image;
    }

    public static TextLabel Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false, bool outline = false, Vector2? pivot = null)
    {
        var obj = Rect(parent, name, anchor, position, size, pivot);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        if (outline)
        {
            label.OutlineWidth = 2f;
            label.ShadowOffset = new Vector2(0f, 3f);
        }
        return label;
    }

    public static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float fontSize = 30f, Vector2? pivot = null)
    {
        // The radius is capped at half the height so that the corners cannot overlap: a height of
        // 54 gets 22, a height of 30 gets 15.
        var image = Panel(parent, name, anchor, position, size, color, MathF.Min(22f, size.Y * 0.5f), pivot);
        var button = image.GameObject.AddComponent<Button>();
        // The label is made even when the text is empty, because callers fill it in later through
        // button.Label.
        Label(image.Transform, "Label", text, Center, Vector2.Zero, size, fontSize, Color.White, bold: true, outline: true);
        return button;
    }

    /// <summary>A gold coin picture for the currency icons, drawn once into a small texture.</summary>
    public static Texture CoinTexture()
    {
        const int side = 48;
        var texture = new Texture(side, side, "Coin");
        // Pixel indices run from 0 to 47, so the middle falls between two pixels, at 23.5.
        var centre = (side - 1) / 2f;
        var rim = Color.FromHex("#C98A0B");
        var face = Gold;
        var shine = Color.FromHex("#FFF1B8");
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // Distance from the centre as a share of the radius of 24. Pixel (0, 23) gives
                // 0.98 and is rim; the corner (0, 0) gives 1.38 and stays clear.
                var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / (side / 2f);
                Color c;
                // The first match wins, so the order matters: outside, outer rim, thin inner ring,
                // shine, then face for the rest. The shine is an arc in the quarter with low x and
                // y: pixel (15, 15) gives 0.50 and is lit, while its mirror image (32, 32) has the
                // same distance but gets the face colour.
                if (d > 1f) c = Color.Clear;
                else if (d > 0.82f) c = rim;
                else if (d > 0.62f && d < 0.7f) c = rim;
                else if (x < centre - 4 && y < centre - 4 && d > 0.3f && d < 0.55f) c = shine;
                else c = face;
                texture.SetPixel(x, y, c);
            }
        }
        return texture;
    }
}
