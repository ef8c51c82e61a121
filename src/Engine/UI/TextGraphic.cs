using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// Text drawn with the engine's TrueType font: what the screen labels and the world labels share.
/// Sizes are in reference pixels and follow the element's scale, so scale tweens grow the text.
/// </summary>
public abstract class TextGraphic : Behaviour, IFadable
{
    private string _text = "";
    private float _fontSize = 32f;
    private bool _bold;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            TextVersion++;
        }
    }

    /// <summary>Line height in reference pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            if (_bold == value) return;
            _bold = value;
            TextVersion++;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, 0..1 (what fades change).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Width of an outline around the glyphs in reference pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.75f);

    /// <summary>Offset of a drop shadow in reference pixels (+Y down); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Moves on with every change of the text or the face; measurements are cached against it.</summary>
    internal int TextVersion { get; private set; }

    /// <summary>Size of the text at font size 1, measured by the renderer for <see cref="MeasuredVersion"/>.</summary>
    internal Vector2 MeasuredUnitSize { get; set; }

    internal int MeasuredVersion { get; set; } = -1;

    /// <summary>Where the block of text starts (its top left) for a text of <paramref name="textSize"/> in <paramref name="box"/>.</summary>
    internal static Vector2 AlignIn(UiScreenRect box, Vector2 textSize, TextAlignment alignment)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = column switch
        {
            0 => box.Min.X,
            1 => box.Min.X + (box.Size.X - textSize.X) * 0.5f,
            _ => box.Max.X - textSize.X,
        };
        var y = row switch
        {
            0 => box.Min.Y,
            1 => box.Min.Y + (box.Size.Y - textSize.Y) * 0.5f,
            _ => box.Max.Y - textSize.Y,
        };
        return new Vector2(x, y);
    }
}
