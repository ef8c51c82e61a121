using System.Numerics;
using Driftwell.Device.Java;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;

namespace Driftwell.Device.Tests.PrivacyPopup;

/// <summary>A test that opens a real window: skipped, saying why, when there is no X display.</summary>
public sealed class DeviceWindowFactAttribute : FactAttribute
{
    public DeviceWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No DISPLAY is set, so no window can be opened; run the tests under xvfb-run -a.";
    }
}

/// <summary>The popup as the window draws it, read back from screenshots.</summary>
[Collection(DeviceWindowCollection.Name)]
public sealed class PrivacyPopupWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-popup-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static Color Pixel(RaylibBackend backend, string path, Vector2 at)
    {
        backend.SaveScreenshot(path);
        var shot = new Texture(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path), out var error), error);
        return shot.GetPixel((int)at.X, (int)at.Y);
    }

    private static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.06f && MathF.Abs(expected.G - actual.G) < 0.06f && MathF.Abs(expected.B - actual.B) < 0.06f,
            $"{what}: expected about {expected}, the window shows {actual}");

    [DeviceWindowFact]
    public void ShownInAWindow_TheSceneIsDimmedBehindThePanel_AndAcceptingTakesItAway()
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root) };
        using var backend = new RaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        using var device = new DesktopDevice(engine);
        // A white scene, so the dim shows.
        var scene = engine.CreateObject("scene");
        scene.AddComponent<Canvas>();
        var sheet = engine.CreateObject("sheet", scene.Transform).AddComponent<UiRect>();
        sheet.Size = new Vector2(6000f, 6000f);
        sheet.GameObject.AddComponent<Image>().Color = Color.White;
        engine.RunFrame();
        var corner = new Vector2(4f, 4f);
        var shot = Path.Combine(_root, "popup.png");
        AssertNear(Color.White, Pixel(backend, shot, corner), "before the popup");

        using (var popup = new JavaClass(device, JavaPrivacyPopup.JavaName))
            popup.CallStatic("ShowTosAndPrivacyPolicyPopup", "Important Notice", "Read and accept the Privacy Policy and Terms of Service.",
                "Terms of Service", "Privacy Policy", "Accept & Continue", "https://example.test/terms", "https://example.test/privacy", "Accept first.");
        engine.RunFrame();

        var screen = PrivacyPopupModel.For(device).Screen!;
        var panel = screen.Root!.Transform.Find(PrivacyPopupScreen.PanelName)!.GameObject.GetComponent<UiRect>()!.ScreenRect;
        AssertNear(new Color(0.4f, 0.4f, 0.4f), Pixel(backend, shot, corner), "the dimmed scene");
        AssertNear(Color.FromHex("#FDF6E3"), Pixel(backend, shot, new Vector2(panel.Min.X + 12f, panel.Min.Y + panel.Size.Y / 2f)), "the panel");
        var accept = screen.PointOf(PrivacyPopupModel.AcceptControl)!.Value;
        AssertNear(Color.FromHex("#2EC4B6"), Pixel(backend, shot, accept + new Vector2(-150f * panel.Size.X / PrivacyPopupScreen.PanelWidth, 0f)), "the accept button");

        screen.FindControl(PrivacyPopupModel.AcceptControl)!.Click();
        engine.RunFrame();
        engine.RunFrame();

        Assert.Null(screen.Root);
        AssertNear(Color.White, Pixel(backend, shot, corner), "after accepting");
    }
}
