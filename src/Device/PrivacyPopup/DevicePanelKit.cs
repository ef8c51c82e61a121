using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Device.PrivacyPopup;

/// <summary>
/// The look the device's own screens share (the privacy popup, the privacy settings): a canvas of their
/// own above the game's that survives scene loads, the scene dimmed behind a rounded panel, labels and
/// named buttons laid out from the panel's centre.
/// </summary>
internal sealed class DevicePanelKit(GameEngine engine)
{
    /// <summary>Above every canvas the game makes: the device's screens are modal.</summary>
    public const int SortOrder = 10_000;

    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color PanelColor = Color.FromHex("#FDF6E3");
    public static readonly Color Ink = Color.FromHex("#16324F");
    public static readonly Color LinkBlue = Color.FromHex("#3A86FF");
    public static readonly Color AcceptGreen = Color.FromHex("#2EC4B6");
    public static readonly Color Warning = Color.FromHex("#E63946");

    /// <summary>The canvas, kept across scene loads.</summary>
    public GameObject Canvas(string name)
    {
        var root = engine.CreateObject(name);
        engine.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        return root;
    }

    /// <summary>The dim over the whole scene; it is a button, so a tap that misses the panel lands on it.</summary>
    public Button Dimmed(Transform canvas, string name)
    {
        var outside = Box(canvas, name, Vector2.Zero, new Vector2(6000f, 6000f), Dim, 0f);
        return outside.GameObject.AddComponent<Button>();
    }

    /// <summary>The panel; a tap on it is nobody's.</summary>
    public Image Panel(Transform canvas, string name, Vector2 size)
    {
        var panel = Box(canvas, name, Vector2.Zero, size, PanelColor, 22f);
        panel.BlocksPointer = true;
        return panel;
    }

    public Button TextButton(Transform parent, string name, string text, Vector2 position, Vector2 size, Color color, float fontSize, Action pressed)
    {
        var image = Box(parent, name, position, size, color, Math.Min(22f, size.Y / 2f));
        var button = image.GameObject.AddComponent<Button>();
        button.AddClickListener(pressed);
        var label = Label(image.Transform, "Label", text, Vector2.Zero, size, fontSize, Color.White, bold: true);
        label.OutlineWidth = 2f;
        return button;
    }

    public Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color, float corner)
    {
        var rect = Rect(parent, name, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Rounded = corner > 0f;
        image.CornerRadius = corner;
        return image;
    }

    public TextLabel Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool bold,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Rect(parent, name, position, size).GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>The button named <paramref name="name"/> under <paramref name="root"/>, or null.</summary>
    public static Button? FindButton(GameObject root, string name)
    {
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        return buttons.Find(b => b.GameObject.Name == name);
    }

    /// <summary>The screen point at the centre of <paramref name="button"/>, or null when it has no place on screen.</summary>
    public static Vector2? CentreOf(Button? button)
    {
        if (button?.Rect is not { } rect) return null;
        var box = rect.ScreenRect;
        return box.Min + box.Size * 0.5f;
    }

    private UiRect Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<UiRect>();
        rect.Size = size;
        var centre = new Vector2(0.5f, 0.5f);
        rect.Place(centre, position, centre);
        return rect;
    }
}
