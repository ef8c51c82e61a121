/*
 * Opens a real window through the Raylib backend, runs an engine and a device in it, and turns
 * what is drawn into colours a test can compare. The constructor builds the white scene and draws
 * one frame. A test then changes something, runs frames itself and calls AssertNear, which goes
 * through Pixel. Application paths and screenshots share one temporary folder, which Dispose
 * deletes.
 */
using System.Numerics;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;

namespace Driftwell.Device.Tests.PrivacyPopup;

/// <summary>A real window with a white scene, a device on it, and its pixels read back from screenshots.</summary>
internal sealed class WindowShots : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-device-window-" + Guid.NewGuid().ToString("N"));

    public WindowShots()
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root) };
        Backend = new RaylibBackend();
        Backend.Open(settings);
        Engine = new GameEngine(settings, Backend);
        Engine.Log.ToConsole = false;
        Device = new DesktopDevice(Engine);
        // A white scene, so the dim shows.
        var scene = Engine.CreateObject("scene");
        scene.AddComponent<Canvas>();
        var sheet = Engine.CreateObject("sheet", scene.Transform).AddComponent<UiRect>();
        sheet.Size = new Vector2(6000f, 6000f);
        sheet.GameObject.AddComponent<Image>().Color = Color.White;
        Engine.RunFrame();
    }

    public RaylibBackend Backend { get; }

    public GameEngine Engine { get; }

    public DesktopDevice Device { get; }

    /// <summary>Where the last screenshot was saved.</summary>
    public string Shot => Path.Combine(_root, "shot.png");

    public Color Pixel(Vector2 at)
    {
        // A new screenshot replaces the last one on each call. No frame is run here, so a caller
        // that changed the scene must run one first.
        Backend.SaveScreenshot(Shot);
        var shot = new Texture(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(Shot), out var error), error);
        return shot.GetPixel((int)at.X, (int)at.Y);
    }

    public void AssertNear(Color expected, Vector2 at, string what)
    {
        var actual = Pixel(at);
        // Each channel may be off by less than 0.06, about 15 steps of 255: 0.40 accepts 0.45 but
        // not 0.47. Alpha is not compared.
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.06f && MathF.Abs(expected.G - actual.G) < 0.06f && MathF.Abs(expected.B - actual.B) < 0.06f,
            $"{what}: expected about {expected}, the window shows {actual}");
    }

    public void Dispose()
    {
        // Torn down in the reverse of the order of construction, since the device was built on the
        // engine and the engine on the backend.
        Device.Dispose();
        Engine.Dispose();
        Backend.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
