/*
 * Draws one lit scene in a real window and checks the screenshot against what the camera predicts,
 * first at the starting size and again after a resize. World points are projected with
 * WorldToScreenPoint and the pixels found there are compared with the expected colours. The
 * back-end is opened before the engine is built, and frames must run before each screenshot so
 * that there is a picture to save.
 */
using System.Numerics;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;
using static Driftwell.Engine.Tests.Platform.Raylib.WindowShots;

namespace Driftwell.Engine.Tests.Platform.Raylib;

[Collection(WindowCollection.Name)]
public sealed class RaylibWindowTests
{
    [WindowFact]
    public void Window_DrawsALitScene_WithAMarkerOnItsProjectedPixel()
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-window-" + Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root) };
        using var backend = new RaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;

        Camera camera = null!;
        MeshRenderer box = null!;
        // Well to the right of the crate, which is centred at x = -1.5, so the crate does not
        // cover it.
        var markerAt = new Vector3(2.5f, 1.5f, 4f);
        engine.LoadScene("window test", e =>
        {
            var eye = e.CreateObject("Main Camera");
            eye.Tag = "MainCamera";
            camera = eye.AddComponent<Camera>();
            eye.Transform.Position = new Vector3(0, 8, -7);
            eye.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -8, 9));
            e.CreateObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.LookRotation(new Vector3(0.5f, -1f, 0.3f));

            var sea = e.CreateObject("Sea");
            sea.Transform.LocalScale = new Vector3(12, 1, 14);
            sea.Transform.Position = new Vector3(0, 0, 3);
            sea.AddComponent(new MeshRenderer(Mesh.Plane(), new Material("Sea", new Color(0.1f, 0.35f, 0.6f))));
            var crate = e.CreateObject("Crate");
            crate.Transform.Position = new Vector3(-1.5f, 1f, 2f);
            crate.Transform.LocalScale = new Vector3(2f);
            box = crate.AddComponent(new MeshRenderer(Mesh.Box(), new Material("Crate", new Color(0.9f, 0.3f, 0.2f))));
            var marker = e.CreateObject("Marker");
            marker.Transform.Position = markerAt;
            marker.Transform.LocalScale = new Vector3(0.25f);
            marker.AddComponent(new MeshRenderer(Mesh.Box(), new Material("Marker", Magenta, unlit: true)));
        });
        for (var i = 0; i < 3; i++) engine.RunFrame();
        var shot = Screenshot(backend, Path.Combine(root, "shot.png"));

        // The test sets only Paths, so this size comes from the defaults of EngineSettings.
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        AssertMarkerAtItsPixel(shot, camera, markerAt);

        // Lit: the crate's top (facing up, toward the light) and its front (facing the camera) differ in shade.
        var top = camera.WorldToScreenPoint(box.Transform.Position + new Vector3(0, 1f, 0));
        var front = camera.WorldToScreenPoint(box.Transform.Position + new Vector3(0, 0, -1f));
        var topColor = shot.GetPixel((int)top.X, (int)top.Y);
        var frontColor = shot.GetPixel((int)front.X, (int)front.Y);
        // More red than blue tells the crate (0.9, 0.3, 0.2) from the sea (0.1, 0.35, 0.6),
        // whatever the shade of the face.
        Assert.True(topColor.R > topColor.B && frontColor.R > frontColor.B, $"crate not drawn: top {topColor}, front {frontColor}");
        Assert.True(MathF.Abs(topColor.R - frontColor.R) > 0.05f, $"crate faces not shaded apart: top {topColor}, front {frontColor}");

        // Not blank: background above the horizon, the sea, the shaded crate and the marker.
        var colours = new HashSet<uint>();
        // Reads every 97th pixel at four bytes each, 5345 samples from 540 by 960. As 97 does not
        // divide the width, the sampled columns shift from row to row instead of forming fixed
        // stripes.
        for (var i = 0; i < shot.Pixels.Length; i += 4 * 97) colours.Add(BitConverter.ToUInt32(shot.Pixels.Slice(i, 4)));
        Assert.True(colours.Count >= 4, $"only {colours.Count} colours in the frame");
        var background = shot.GetPixel(5, 5);
        Assert.True(Close(background, camera.BackgroundColor), $"top-left pixel {background} is not the background {camera.BackgroundColor}");

        // A resized window draws at its new size and aspect: the marker follows the new projection.
        Raylib_cs.Raylib.SetWindowSize(720, 720);
        // The new size may take some frames to be reported, so this waits for at most five. The
        // extra frame after the loop draws once more with the size known; if the resize never
        // arrives, the size assertion fails.
        for (var i = 0; i < 5 && backend.ScreenWidth != 720; i++) engine.RunFrame();
        engine.RunFrame();
        var resized = Screenshot(backend, Path.Combine(root, "resized.png"));
        Assert.Equal((720, 720), (resized.Width, resized.Height));
        // 720 / 720, up from 540 / 960 = 0.5625, so a camera that kept its old aspect is caught
        // here.
        Assert.Equal(1f, camera.Aspect);
        AssertMarkerAtItsPixel(resized, camera, markerAt);

        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
