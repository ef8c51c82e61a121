namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// Draws the screen-space UI over the 3D pass. The Raylib back-end calls <see cref="Draw"/> once per
/// frame, after the world and before the frame ends; it is the only UI code that touches Raylib.
/// </summary>
public static class RaylibUiRenderer
{
    public static void Draw(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Canvases and their controls are drawn here once they exist in the scene.
    }
}
