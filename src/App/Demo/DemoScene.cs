/*
 * Creates the whole scene in one call to Build, object by object, in the engine it is given. The
 * order matters where a later object uses an earlier one: the canvas comes before its children,
 * the joystick before the buoy that follows it, and the counter label before the click listener
 * that rewrites it. The class keeps no state, so a second call would add a second set of objects.
 * Afterwards the scene runs through its components: JoystickMover steers the buoy, the animation
 * players bob the shapes and the listener counts clicks.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.App.Demo;

/// <summary>
/// The engine's own demo: a lit sea with a few floating shapes bobbing, a joystick (or the arrow keys)
/// that steers a buoy, and a button that counts its clicks on a label.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(GameEngine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 14f, -12f);
        // From (0, 14, -12) to (0, 0, 2) is 14 down and 14 forward, so the camera looks down at 45
        // degrees.
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 2f));
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.55f, 0.78f, 0.92f);

        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent<Light>();

        var sea = engine.CreateObject("Sea");
        sea.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        sea.AddComponent(new MeshRenderer(Mesh.Plane(), new Material("Sea", new Color(0.16f, 0.45f, 0.66f))));

        var shapes = new (Mesh Mesh, Color Color, Vector3 Position)[]
        {
            (Mesh.Box(), new Color(0.93f, 0.36f, 0.29f), new Vector3(-4f, 0.3f, 4f)),
            (Mesh.Sphere(), new Color(0.98f, 0.78f, 0.18f), new Vector3(3.5f, 0.4f, 5f)),
            (Mesh.Cylinder(), new Color(0.42f, 0.78f, 0.45f), new Vector3(-2f, 0.3f, 8f)),
            (Mesh.Box(), new Color(0.62f, 0.45f, 0.85f), new Vector3(5f, 0.3f, 9f)),
        };
        for (var i = 0; i < shapes.Length; i++)
        {
            var (mesh, color, position) = shapes[i];
            var holder = engine.CreateObject($"Float {i + 1}");
            holder.Transform.Position = position;
            // The renderer and the bob sit on a child, so the movement is relative to the holder,
            // which keeps the position from the table.
            var model = engine.CreateObject("Model", holder.Transform);
            model.AddComponent(new MeshRenderer(mesh, new Material($"Float {i + 1}", color)));
            var player = model.AddComponent<AnimationPlayer>();
            player.AddClip(AnimationClip.VerticalBob(0.25f, 2f));
            // The cast matters: the four shapes get 0, 0.25, 0.5 and 0.75, where whole-number
            // division would give each of them 0 and have them bob in step.
            player.Play("MoveVertically", 0, i / (float)shapes.Length);
        }

        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        var joystickObject = engine.CreateObject("Joystick", canvasObject.Transform);
        var joystickRect = joystickObject.AddComponent<UiRect>();
        joystickRect.Size = new Vector2(540f, 560f);
        joystickRect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0.5f, 1f));
        var joystick = joystickObject.AddComponent<Joystick>();

        var buoy = engine.CreateObject("Buoy");
        buoy.Transform.Position = new Vector3(0f, 0.35f, 0f);
        buoy.AddComponent(new MeshRenderer(Mesh.Sphere(), new Material("Buoy", new Color(1f, 0.55f, 0.1f))));
        // The mover reads this same joystick on each update; without one it would leave the buoy
        // where it is.
        buoy.AddComponent(new JoystickMover { Joystick = joystick });

        var label = Label(engine, canvasObject.Transform, "Title", "Driftwell engine demo", new Vector2(0.5f, 0f), new Vector2(0f, 70f), 34f);
        label.Bold = true;
        // Kept in a variable because the click listener below changes its text; the starting text
        // has the form the listener writes.
        var counter = Label(engine, canvasObject.Transform, "Counter", "Clicked 0 times", new Vector2(0.5f, 0f), new Vector2(0f, 118f), 24f);

        var buttonObject = engine.CreateObject("Button", canvasObject.Transform);
        var buttonRect = buttonObject.AddComponent<UiRect>();
        buttonRect.Size = new Vector2(220f, 70f);
        buttonRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f));
        var image = buttonObject.AddComponent<Image>();
        image.Color = new Color(0.98f, 0.78f, 0.18f);
        image.Rounded = true;
        var button = buttonObject.AddComponent<Button>();
        var caption = Label(engine, buttonObject.Transform, "Caption", "Click me", new Vector2(0.5f, 0.5f), Vector2.Zero, 26f);
        caption.Color = new Color(0.12f, 0.16f, 0.22f);
        // Label gives its text an outline of 2; the dark caption on the yellow button goes
        // without.
        caption.OutlineWidth = 0f;
        var clicks = 0;
        // The listener captures clicks, so the count lives on after Build returns. The increment
        // comes first in the string, so the plural test sees the new count: the first click gives
        // "Clicked 1 time", the second "Clicked 2 times".
        button.AddClickListener(() => counter.Text = $"Clicked {++clicks} time{(clicks == 1 ? "" : "s")}");

        Label(engine, canvasObject.Transform, "Hint", "Drag below, or use the arrow keys", new Vector2(0.5f, 1f), new Vector2(0f, -40f), 20f);
    }

    /// <summary>
    /// Returns the label so that a caller can override what is set here, as the title does with
    /// Bold and the caption with its colour and outline.
    /// </summary>
    private static TextLabel Label(GameEngine engine, Transform parent, string name, string text, Vector2 anchor, Vector2 position, float size)
    {
        var obj = engine.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        // The height follows the font, so size 34 gives 54.4 and size 20 gives 32; the width is
        // the same 500 for short and long texts.
        rect.Size = new Vector2(500f, size * 1.6f);
        rect.Place(anchor, position);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.OutlineWidth = 2f;
        return label;
    }
}
