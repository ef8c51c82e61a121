namespace Driftwell.Engine;

/// <summary>
/// A text on a canvas, aligned in the <see cref="UiRect"/> of its object (or around the object's position
/// when it has none). Enabling and disabling the behaviour shows and hides it.
/// </summary>
public sealed class TextLabel : TextGraphic
{
    private UiRect? _rect;

    /// <summary>The box the text is aligned in, in screen pixels.</summary>
    public UiScreenRect ScreenBox
    {
        get
        {
            var rect = UiElements.RectOf(this, ref _rect);
            if (rect is not null) return rect.ScreenRect;
            var p = Transform.Position;
            return new UiScreenRect(new System.Numerics.Vector2(p.X, p.Y), System.Numerics.Vector2.Zero);
        }
    }
}
