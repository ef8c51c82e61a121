/*
 * Measures the engine's own renderer on a BenchScene, as the counterpart of BareLoop. Run opens an
 * uncapped window, lets Build turn the items into scene objects, runs the warm-up and then times
 * whole RunFrame calls, so the result covers all the work of an engine frame and not just its draw
 * calls. Frame rate comes back with a note on culling and garbage.
 */
using System.Numerics;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;

namespace Driftwell.Bench.Render;

/// <summary>The scene as the game would build it, drawn by the engine's Raylib back-end.</summary>
internal static class OurLoop
{
    public static (double Fps, string Note) Run(BenchScene scene, int warmup, int frames)
    {
        var settings = new EngineSettings
        {
            Paths = ApplicationPaths.UnderRoot(Path.Combine(Path.GetTempPath(), "driftwell-renderfps")),
            TargetFrameRate = 0,
            Title = "Driftwell render bench",
        };
        using var backend = new RaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        Build(engine, scene);

        for (var i = 0; i < warmup; i++) engine.RunFrame();
        // Both baselines are read after the warm-up, so building the scene is not counted. The
        // byte counter covers this thread only, while the collection count is for the whole
        // process.
        var gcBefore = GC.CollectionCount(0);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) engine.RunFrame();
        var seconds = clock.Elapsed.TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Time and allocated bytes are already read, so saving the picture changes neither.
        if (Environment.GetEnvironmentVariable("RENDER_FPS_SHOT") is { Length: > 0 } shot) backend.SaveScreenshot(shot);
        var note = $"{backend.VisibleRenderers} drawn, {backend.CulledRenderers} culled; {allocated / (double)frames:F0} B allocated per frame, {GC.CollectionCount(0) - gcBefore} gen-0 collections";
        return (frames / seconds, note);
    }

    public static void Build(GameEngine engine, BenchScene scene)
    {
        // One material per colour, shared by its items and kept in the order of Colours, because
        // item.Colour is the index.
        var materials = BenchScene.Colours.Select((c, i) => new Material("Colour" + i, new Color(c.X, c.Y, c.Z, c.W))).ToArray();
        engine.LoadScene(scene.Name, e =>
        {
            var eye = e.CreateObject("Main Camera");
            eye.Tag = "MainCamera";
            var camera = eye.AddComponent<Camera>();
            camera.FieldOfView = scene.FieldOfView;
            camera.FarClip = scene.FarClip;
            eye.Transform.Position = scene.CameraPosition;
            // The direction is target minus position, (0, -16, 26) for the boxes scene. No Z flip
            // is needed here, unlike in BareLoop.
            eye.Transform.Rotation = MathUtil.LookRotation(scene.CameraTarget - scene.CameraPosition);
            var sun = e.CreateObject("Sun").AddComponent<Light>();
            sun.Transform.Rotation = MathUtil.LookRotation(BenchScene.LightDirection);
            sun.AmbientColor = new Color(BenchScene.Ambient.X, BenchScene.Ambient.Y, BenchScene.Ambient.Z);
            foreach (var item in scene.Items)
            {
                var obj = e.CreateObject(item.Shape.ToString());
                obj.Transform.Position = item.Position;
                obj.Transform.Rotation = item.Rotation;
                obj.Transform.LocalScale = item.Scale;
                obj.AddComponent(new MeshRenderer(MeshOf(item.Shape), materials[item.Colour]));
            }
        });
    }

    /// <summary>
    /// Must pair shapes with meshes as BareLoop does, or the loops would draw different triangles.
    /// </summary>
    private static Mesh MeshOf(BenchScene.Shape shape) => shape switch
    {
        BenchScene.Shape.Box => Mesh.Box(),
        BenchScene.Shape.Sphere => Mesh.Sphere(),
        BenchScene.Shape.Cylinder => Mesh.Cylinder(),
        _ => Mesh.Plane(),
    };
}
