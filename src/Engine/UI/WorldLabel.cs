using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// A text standing at its object's place in the world, projected with the main camera every frame it is
/// drawn and aligned around that screen point. Drawn under the canvases; hidden when behind the camera.
/// </summary>
public sealed class WorldLabel : TextGraphic
{
    /// <summary>Screen offset of the text from the projected point, in reference pixels (+Y down).</summary>
    public Vector2 ScreenOffset { get; set; }

    /// <summary>
    /// Keeps the whole text on screen sideways: a label of a thing near the edge is moved in rather than
    /// cut off (a reason over a piece at the border must still read whole).
    /// </summary>
    public bool KeepOnScreen { get; set; }

    /// <summary>Room kept between a label held on screen and the screen's side, in pixels at reference scale 1.</summary>
    public const float ScreenMargin = 8f;

    /// <summary>
    /// The left edge of a text <paramref name="width"/> wide that starts at <paramref name="left"/>, moved in
    /// so it stays within <paramref name="margin"/> of both sides of a screen <paramref name="screenWidth"/>
    /// wide; a text wider than the screen starts at the margin.
    /// </summary>
    public static float KeptOnScreen(float left, float width, float screenWidth, float margin) =>
        MathF.Max(margin, MathF.Min(left, screenWidth - margin - width));

    /// <summary>
    /// Where the label's anchor point is on screen now, in pixels; false when there is no main camera or
    /// the point is behind it.
    /// </summary>
    public bool TryGetScreenPoint(out Vector2 screenPoint)
    {
        screenPoint = default;
        var camera = Engine.MainCamera;
        if (camera is null) return false;
        var projected = camera.WorldToScreenPoint(Transform.Position);
        if (projected.Z <= camera.NearClip) return false;
        screenPoint = new Vector2(projected.X, projected.Y) + ScreenOffset * Engine.Ui.ReferenceScale;
        return true;
    }

    internal override void OnAttached() => Engine.Ui.Register(this);

    internal override void OnDetached() => Engine.Ui.Unregister(this);
}
