/*
 * Runs 30 frames on the headless back-end and then searches the process's own memory map for
 * renderer libraries. Run opens the back-end, hands it to the engine, loads the scene through
 * Build and feeds pointer input between frames. It has two results: a line on standard output, and
 * a frame count in the preference store under the given root. HeadlessBackendTests reads both.
 */
using System.Numerics;
using Driftwell.Engine.Platform;

namespace Driftwell.Engine.Tests.Platform;

/// <summary>
/// The work of the child process that checks the headless back-end: it runs a scene that uses every part
/// a window would draw (camera, light, meshes, bodies, canvas, text, button, image, joystick) with pointer
/// input, then reports which native libraries of the renderer the process has mapped.
/// </summary>
internal static class HeadlessChild
{
    /// <summary>
    /// Environment variable whose value is the root folder the parent test chose for the child's
    /// data.
    /// </summary>
    public const string Variable = "DRIFTWELL_HEADLESS_CHILD";

    /// <summary>The line printed when no renderer library is mapped.</summary>
    public const string Clean = "no renderer library mapped";

    public static int Run(string root)
    {
        var backend = new HeadlessBackend();
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root), Seed = 3 };
        backend.Open(settings);
        using (var engine = new GameEngine(settings, backend))
        {
            // The parent compares all of standard output with Clean, so log lines there would
            // break it.
            engine.Log.ToConsole = false;
            engine.LoadScene("headless", Build);
            // Pressed before the first frame, dragged at frame 10 and released at frame 20, so the
            // interface sees a press, a hold, a move and a release within the 30 frames.
            backend.PointerDown(new Vector2(270, 800));
            for (var i = 0; i < 30; i++)
            {
                if (i == 10) engine.Input.MovePointer(new Vector2(320, 760));
                if (i == 20) backend.PointerUp(new Vector2(320, 760));
                engine.RunFrame();
            }
            // Stored while the engine is still alive; the parent opens the same store afterwards
            // to confirm that the frames really ran.
            engine.Prefs.SetInt("frames", engine.FrameCount);
            engine.Quit();
        }

        // Linux lists one mapping per line with the file path last. Anonymous mappings have no
        // path, so their last field is something like an inode of 0, which matches no name. A
        // library is usually mapped in several segments, hence the Distinct.
        var mapped = File.ReadLines("/proc/self/maps")
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "")
            .Where(path => path.Contains("raylib", StringComparison.OrdinalIgnoreCase) || path.Contains("libGL", StringComparison.Ordinal)
                || path.Contains("glfw", StringComparison.OrdinalIgnoreCase) || path.Contains("libX11", StringComparison.Ordinal))
            .Distinct()
            .ToList();
        Console.Out.WriteLine(mapped.Count == 0 ? Clean : "mapped: " + string.Join(", ", mapped));
        // A library that was found is reported by the printed text alone; the exit code stays 0
        // either way.
        return 0;
    }

    private static void Build(GameEngine e)
    {
        var camera = e.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 12, -10);
        // The direction is the camera's position negated, so it looks straight at the origin.
        camera.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -12, 10), Vector3.UnitY);
        camera.AddComponent<Camera>();
        e.CreateObject("Sun").AddComponent<Light>();

        var material = new Material("Sea", new Color(0.1f, 0.3f, 0.6f));
        e.CreateObject("Sea").AddComponent(new MeshRenderer(Mesh.Plane(), material));
        // Places bodies at X = -3, -1.5, 0, 1.5 and 3, with box meshes on even numbers and spheres
        // on odd ones, so both mesh kinds are used.
        for (var i = 0; i < 5; i++)
        {
            var box = e.CreateObject($"Box {i}");
            box.Transform.Position = new Vector3(i * 1.5f - 3, 0, 2);
            box.AddComponent(new MeshRenderer(i % 2 == 0 ? Mesh.Box() : Mesh.Sphere(), material));
            box.AddComponent<Rigidbody>();
            box.AddComponent<BoxCollider>();
        }

        var canvas = e.CreateObject("Canvas").AddComponent<Canvas>();
        // Interface objects are created as children of the canvas, unlike the scene objects above.
        var label = e.CreateObject("Label", canvas.Transform);
        label.AddComponent<UiRect>().Size = new Vector2(300, 60);
        label.AddComponent<TextLabel>().Text = "Driftwell";
        var button = e.CreateObject("Button", canvas.Transform);
        button.AddComponent<UiRect>().Size = new Vector2(200, 80);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var stick = e.CreateObject("Joystick", canvas.Transform);
        stick.AddComponent<UiRect>().Size = new Vector2(540, 400);
        stick.AddComponent<Joystick>();
    }
}
