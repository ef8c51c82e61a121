using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// Draws the UI over the 3D pass: first the world labels, then every canvas with its children in
/// hierarchy order (later ones on top). The Raylib back-end makes one per open window and calls
/// <see cref="Draw"/> once per frame, inside its drawing pass; this is the only UI code that touches Raylib.
/// It holds what it loaded into the window's GPU context (the font atlases and the textures' copies) and
/// unloads them on <see cref="Dispose"/>, which must come before the window closes. Nothing here allocates
/// managed memory once the fonts are loaded and the texts measured.
/// </summary>
internal sealed partial class RaylibUiRenderer : IDisposable
{
    private const int CornerSegments = 8;

    private readonly FontSet _fonts = new();
    private bool _disposed;

    /// <summary>GPU copies of the images' textures, in this renderer's window.</summary>
    public RaylibTextureCache Textures { get; } = new();

    public void Draw(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var ui = engine.Ui;
        ui.Refresh();
        _fonts.Log = engine.Log;

        var labels = ui.WorldLabels;
        var referenceScale = ui.ReferenceScale;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || !label.TryGetScreenPoint(out var point)) continue;
            var scale = referenceScale * MathF.Abs(label.Transform.LossyScale.Y);
            DrawText(_fonts, label, new UiScreenRect(point, Vector2.Zero), scale);
        }

        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled) DrawTree(canvas.Transform, _fonts, Textures);
        }
    }

    private static void DrawTree(Transform transform, FontSet fonts, RaylibTextureCache textures)
    {
        var obj = transform.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyPending) return;
        var components = obj.Components;

        Button? button = null;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Button b && b.IsActiveAndEnabled) button = b;

        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when image.IsActiveAndEnabled:
                    DrawImage(image, button, textures);
                    break;
                case Slider slider when slider.IsActiveAndEnabled:
                    DrawSlider(slider);
                    break;
                case Toggle toggle when toggle.IsActiveAndEnabled:
                    DrawToggle(toggle);
                    break;
                case Joystick joystick when joystick.IsActiveAndEnabled:
                    DrawJoystick(joystick);
                    break;
                case TextLabel label when label.IsActiveAndEnabled:
                    DrawText(fonts, label, label.ScreenBox, MathF.Abs(label.Transform.LossyScale.Y));
                    break;
            }
        }

        for (var i = 0; i < transform.ChildCount; i++) DrawTree(transform.GetChild(i), fonts, textures);
    }

    private static void DrawImage(Image image, Button? button, RaylibTextureCache textures)
    {
        var rect = image.Rect;
        if (rect is null) return;
        var color = image.Color;
        if (button is not null)
        {
            // The button's state shows on its image: darker while held, faded while it cannot be used.
            if (!button.Interactable) color = new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, color.A * 0.7f);
            else if (button.IsPressed) color = Scale(color, button.PressedBrightness);
        }
        if (color.A <= 0f) return;
        var box = rect.ScreenRect;
        if (image.Texture is { } texture)
        {
            var gpu = textures.Get(texture);
            Rl.DrawTexturePro(gpu, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(box), Vector2.Zero, 0f, ToRaylib(color));
            return;
        }
        var radius = image.Rounded ? image.CornerRadius * MathF.Abs(image.Transform.LossyScale.X) : 0f;
        FillRect(box, radius, color);
    }

    private static void DrawSlider(Slider slider)
    {
        var rect = slider.Rect;
        if (rect is null) return;
        var box = rect.ScreenRect;
        var radius = slider.Rounded ? box.Size.Y * 0.5f : 0f;
        FillRect(box, radius, slider.BackgroundColor);
        var fillWidth = box.Size.X * slider.Value;
        if (fillWidth >= 0.5f) FillRect(new UiScreenRect(box.Min, new Vector2(fillWidth, box.Size.Y)), radius, slider.FillColor);
    }

    private static void DrawToggle(Toggle toggle)
    {
        var rect = toggle.Rect;
        if (rect is null) return;
        var box = rect.ScreenRect;
        if (toggle.Style == ToggleStyle.Switch)
        {
            var height = MathF.Min(box.Size.Y, box.Size.X * 0.5f);
            var track = new UiScreenRect(new Vector2(box.Min.X, box.Center.Y - height * 0.5f), new Vector2(height * 2f, height));
            FillRect(track, height * 0.5f, toggle.IsOn ? toggle.OnColor : toggle.OffColor);
            var knobX = toggle.IsOn ? track.Max.X - height * 0.5f : track.Min.X + height * 0.5f;
            Rl.DrawCircleV(new Vector2(knobX, track.Center.Y), height * 0.4f, ToRaylib(toggle.MarkColor));
            return;
        }
        var side = MathF.Min(box.Size.X, box.Size.Y);
        var square = new UiScreenRect(new Vector2(box.Min.X, box.Center.Y - side * 0.5f), new Vector2(side, side));
        FillRect(square, side * 0.2f, toggle.IsOn ? toggle.OnColor : toggle.OffColor);
        if (!toggle.IsOn) return;
        var thickness = MathF.Max(2f, side * 0.12f);
        var mark = ToRaylib(toggle.MarkColor);
        var a = square.Min + new Vector2(side * 0.22f, side * 0.52f);
        var b = square.Min + new Vector2(side * 0.42f, side * 0.72f);
        var c = square.Min + new Vector2(side * 0.78f, side * 0.3f);
        Rl.DrawLineEx(a, b, thickness, mark);
        Rl.DrawLineEx(b, c, thickness, mark);
    }

    private static void DrawJoystick(Joystick joystick)
    {
        var radius = joystick.ScreenRadius;
        if (joystick.IsDragging)
        {
            Rl.DrawCircleV(joystick.DragOrigin, radius, ToRaylib(joystick.BaseColor));
            Rl.DrawCircleV(joystick.KnobPosition, radius * 0.45f, ToRaylib(joystick.KnobColor));
            return;
        }
        if (!joystick.ShowAtRest || joystick.Rect is not { } rect) return;
        var centre = rect.ScreenRect.Center;
        Rl.DrawCircleV(centre, radius, ToRaylib(Fade(joystick.BaseColor, 0.5f)));
        Rl.DrawCircleV(centre, radius * 0.45f, ToRaylib(Fade(joystick.KnobColor, 0.5f)));
    }

    /// <summary>Unloads the fonts and textures this renderer put on the GPU; the window must still be open.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _fonts.Dispose();
        Textures.Dispose();
    }

    private static void FillRect(UiScreenRect box, float radius, Color color)
    {
        if (color.A <= 0f || box.Size.X <= 0f || box.Size.Y <= 0f) return;
        var shorter = MathF.Min(box.Size.X, box.Size.Y);
        if (radius <= 0.5f)
        {
            Rl.DrawRectangleRec(ToRectangle(box), ToRaylib(color));
            return;
        }
        // Raylib's roundness is the corner radius relative to half the shorter side.
        var roundness = MathF.Min(1f, radius * 2f / shorter);
        Rl.DrawRectangleRounded(ToRectangle(box), roundness, CornerSegments, ToRaylib(color));
    }

    private static Rectangle ToRectangle(UiScreenRect box) => new(box.Min.X, box.Min.Y, box.Size.X, box.Size.Y);

    private static Color Scale(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);

    private static Color Fade(Color c, float factor) => c.WithAlpha(c.A * factor);

    private static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}
