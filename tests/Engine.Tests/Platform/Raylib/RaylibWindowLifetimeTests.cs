/*
 * Opens real windows in turn and checks that a second one draws the same picture as the first, and
 * that disposing the UI renderer or its back-end releases the GPU textures the UI held. Each test
 * opens a back-end on settings under a fresh temporary root, puts a GameEngine on it, and calls
 * TestScene.Build, which returns the camera, image and label the checks need. A back-end has to be
 * open before the engine runs frames or its Ui is read. Pixel checks go through a screenshot file,
 * while texture checks ask the GL context directly and so need the window still open.
 */
using System.Numerics;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;
using static Driftwell.Engine.Tests.Platform.Raylib.WindowShots;

namespace Driftwell.Engine.Tests.Platform.Raylib;

/// <summary>Windows opened and closed in turn: each draws as the first did, and closing one gives back what it loaded.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibWindowLifetimeTests
{
    private static readonly Color Yellow = new(1, 1, 0);
    private static readonly Color Green = new(0, 1, 0);

    /// <summary>
    /// The test body compares these strings literally. A case renamed only here would fall through
    /// both comparisons and run as a plain new back-end.
    /// </summary>
    public static TheoryData<string> SecondWindows => new() { "a new back-end", "the same back-end opened again", "a back-end behind another" };

    [WindowTheory]
    [MemberData(nameof(SecondWindows))]
    public void SecondWindow_DrawsTheSceneTextAndImage_AsTheFirstDid(string second)
    {
        var root = NewRoot();
        // One texture shown in both windows: the second must upload it into its own context.
        var texture = SolidTexture(Green);
        // Used for window 1 in every case, and for window 2 only when the same back-end is opened
        // again, which happens after the first pass has disposed it.
        var first = new RaylibBackend();
        Texture? firstShot = null;
        for (var window = 1; window <= 2; window++)
        {
            var raylib = window == 1 || second == "the same back-end opened again" ? first : new RaylibBackend();
            // In the wrapped case both windows are wrapped. The engine then gets an
            // IPlatformBackend that is not a RaylibBackend, while the raylib variable stays at
            // hand because Screenshot needs the concrete type.
            IPlatformBackend backend = second == "a back-end behind another" ? new WrappedBackend(raylib) : raylib;
            try
            {
                var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root) };
                backend.Open(settings);
                // Scoped to the try block, so the engine is disposed before the finally block
                // closes the window under it.
                using var engine = new GameEngine(settings, backend);
                engine.Log.ToConsole = false;
                var scene = TestScene.Build(engine, texture);
                for (var i = 0; i < 3; i++) engine.RunFrame();
                var shot = Screenshot(raylib, Path.Combine(root, $"window{window}.png"));
                if (window == 1)
                {
                    AssertMarkerAtItsPixel(shot, scene.Camera, TestScene.MarkerAt);
                    var image = scene.Image.Rect!.ScreenRect;
                    // The texture is one solid colour, so the centre pixel is green however the 8
                    // by 8 image is filtered when stretched to 200 by 100. Near accepts a match up
                    // to two pixels away.
                    Assert.True(Near(shot, (int)image.Center.X, (int)image.Center.Y, Green), $"the image's texture is not drawn; centre pixel {shot.GetPixel((int)image.Center.X, (int)image.Center.Y)}");
                    // Counts only pixels within 0.02 of pure yellow on each channel, so glyph
                    // edges blended with the dark panel do not add to the total.
                    var text = Count(shot, scene.Label.ScreenBox, Yellow);
                    Assert.True(text > 300, $"only {text} pixels of the label's colour in its box");
                    // Kept only once the first window has passed its own checks, so the second is
                    // compared with a picture known to hold the marker, image and text.
                    firstShot = shot;
                }
                else
                {
                    // The same scene in a window of the same size: the same picture, glyph for glyph.
                    Assert.Equal((firstShot!.Width, firstShot.Height), (shot.Width, shot.Height));
                    // Differing walks the first shot's width and height, which is why the sizes
                    // are asserted equal beforehand. Its tolerance of 0.02 per channel lets
                    // through a difference of up to 5 levels out of 255.
                    var differing = Differing(firstShot, shot, out var at);
                    if (differing > 0) Assert.Fail($"the second window differs from the first in {differing} pixels, first at {at}: {firstShot.GetPixel(at.X, at.Y)} then {shot.GetPixel(at.X, at.Y)}");
                }
            }
            finally
            {
                // Runs even when an assertion fails, so this window is closed before another one
                // is opened.
                backend.Dispose();
            }
        }
        // Clean-up is best effort: an IOException, such as a file still in use, does not fail the
        // test, but other exceptions do.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void UiRenderer_Dispose_DeletesItsFontAtlasesAndTextureCopies()
    {
        var root = NewRoot();
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root) };
        using var backend = new RaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        TestScene.Build(engine, SolidTexture(Green));
        engine.RunFrame();

        var ui = backend.Ui;
        // Read before the dispose, because the renderer reports no ids afterwards and there would
        // be nothing left to ask the GPU about.
        var names = ui.GpuTextureIds();
        // The bold face at one atlas size, and the image's texture.
        Assert.True(names.Count >= 2, $"the UI holds {names.Count} GPU textures after drawing a text and an image");
        Assert.All(names, name => Assert.True(IsGpuTexture(name), $"texture {name} is not on the GPU while the UI holds it"));

        // Only the UI is disposed here. The window stays open until the method ends, so
        // IsGpuTexture still has a context to query. The back-end's own dispose then runs over a
        // UI that is already disposed, and has to cope with that.
        ui.Dispose();
        Assert.All(names, name => Assert.False(IsGpuTexture(name), $"texture {name} is still on the GPU after the UI was disposed"));
        Assert.Empty(ui.GpuTextureIds());
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void Backend_Dispose_DisposesTheUiOfItsWindow()
    {
        var root = NewRoot();
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root) };
        var backend = new RaylibBackend();
        backend.Open(settings);
        RaylibUiRenderer ui;
        using (var engine = new GameEngine(settings, backend))
        {
            engine.Log.ToConsole = false;
            TestScene.Build(engine, SolidTexture(Green));
            engine.RunFrame();
            // The reference has to be taken while the window is open, since the Ui property throws
            // once the back-end is disposed.
            ui = backend.Ui;
            Assert.NotEmpty(ui.GpuTextureIds());
            // Disposed inside the engine's using block, so Draw below is handed an engine that is
            // still alive and the expected exception comes from the disposed UI. The engine is
            // therefore disposed after its back-end here, the reverse of the other tests.
            backend.Dispose();
            Assert.Empty(ui.GpuTextureIds());
            Assert.Throws<ObjectDisposedException>(() => ui.Draw(engine));
        }
        Assert.Throws<InvalidOperationException>(() => backend.Ui);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The new GUID gives each call its own directory, so runs do not read or delete each other's
    /// screenshots.
    /// </summary>
    private static string NewRoot() => Path.Combine(Path.GetTempPath(), "driftwell-window-" + Guid.NewGuid().ToString("N"));

    private static Texture SolidTexture(Color color)
    {
        var texture = new Texture(8, 8, "Solid");
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                texture.SetPixel(x, y, color);
        return texture;
    }

    /// <summary>A camera over a marker box, and a canvas with a textured image and a big label on a dark panel.</summary>
    private sealed record TestScene(Camera Camera, Image Image, TextLabel Label)
    {
        /// <summary>
        /// Also the point the camera looks at: from (0, 6, -6) the view direction is (0, -5.5, 10),
        /// which puts the marker at the middle of the window.
        /// </summary>
        public static readonly Vector3 MarkerAt = new(0f, 0.5f, 4f);

        public static TestScene Build(GameEngine engine, Texture texture)
        {
            // These three are filled in by the scene callback and read after LoadScene returns, so
            // Build depends on the callback having run by then.
            Camera camera = null!;
            Image image = null!;
            TextLabel label = null!;
            engine.LoadScene("window lifetime", e =>
            {
                var eye = e.CreateObject("Main Camera");
                eye.Tag = "MainCamera";
                camera = eye.AddComponent<Camera>();
                eye.Transform.Position = new Vector3(0, 6, -6);
                eye.Transform.Rotation = MathUtil.LookRotation(MarkerAt - eye.Transform.Position);
                var marker = e.CreateObject("Marker");
                marker.Transform.Position = MarkerAt;
                marker.Transform.LocalScale = new Vector3(0.5f);
                // Unlit because the scene has no light and the check looks for magenta within 0.02
                // per channel.
                marker.AddComponent(new MeshRenderer(Mesh.Box(), new Material("Marker", Magenta, unlit: true)));

                var canvas = e.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                image = Rect(e, canvas.Transform, "Picture", new Vector2(200, 100), new Vector2(0.5f, 0f), new Vector2(0, 100)).AddComponent<Image>();
                image.Texture = texture;
                var panel = Rect(e, canvas.Transform, "Panel", new Vector2(440, 120), new Vector2(0.5f, 1f), new Vector2(0, -120));
                panel.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.2f);
                // A child of the panel with the same size and centred on it, so the panel is the
                // background behind the whole label.
                label = Rect(e, panel.Transform, "Label", new Vector2(440, 120), new Vector2(0.5f, 0.5f), Vector2.Zero).AddComponent<TextLabel>();
                label.Text = "WWWW";
                label.Bold = true;
                label.FontSize = 72f;
                label.Color = Yellow;
            });
            return new TestScene(camera, image, label);
        }

        /// <summary>
        /// Adds the UiRect before returning, so it is already on the object when the caller adds an
        /// Image or TextLabel.
        /// </summary>
        private static GameObject Rect(GameEngine engine, Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position)
        {
            var obj = engine.CreateObject(name, parent);
            var rect = obj.AddComponent<UiRect>();
            rect.Size = size;
            rect.Place(anchor, position);
            return obj;
        }
    }

    /// <summary>Another back-end in front of the window, as a scripted or recording one would be.</summary>
    private sealed class WrappedBackend(RaylibBackend window) : IPlatformBackend
    {
        /// <summary>
        /// Every member forwards to the wrapped window and no state is kept here, so any difference
        /// in the picture comes from the engine seeing another back-end type.
        /// </summary>
        public string Name => "wrapped " + window.Name;

        public int ScreenWidth => window.ScreenWidth;

        public int ScreenHeight => window.ScreenHeight;

        public bool HasWindow => window.HasWindow;

        public bool CloseRequested => window.CloseRequested;

        public void Open(EngineSettings settings) => window.Open(settings);

        public float BeginFrame(InputState input) => window.BeginFrame(input);

        public void Render(GameEngine engine) => window.Render(engine);

        public void SaveScreenshot(string path) => window.SaveScreenshot(path);

        /// <summary>
        /// The wrapper owns the window it was given: disposing the wrapper closes it, and the test
        /// does not dispose the inner back-end separately.
        /// </summary>
        public void Dispose() => window.Dispose();
    }
}
