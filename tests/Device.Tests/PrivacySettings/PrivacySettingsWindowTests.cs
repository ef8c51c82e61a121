using System.Numerics;
using Driftwell.Device.Java;
using Driftwell.Device.PrivacySettings;
using Driftwell.Device.Tests.PrivacyPopup;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;

namespace Driftwell.Device.Tests.PrivacySettings;

/// <summary>The privacy settings as the window draws them, read back from screenshots.</summary>
[Collection(DeviceWindowCollection.Name)]
public sealed class PrivacySettingsWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-settings-window-" + Guid.NewGuid().ToString("N"));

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
    public void ShownInAWindow_TheSceneIsDimmedBehindThePanel_ASwitchTurnsOverInOneClick_AndDoneTakesItAway()
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root) };
        using var backend = new RaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        using var device = new DesktopDevice(engine);
        var scene = engine.CreateObject("scene");
        scene.AddComponent<Canvas>();
        var sheet = engine.CreateObject("sheet", scene.Transform).AddComponent<UiRect>();
        sheet.Size = new Vector2(6000f, 6000f);
        sheet.GameObject.AddComponent<Image>().Color = Color.White;
        engine.RunFrame();
        var corner = new Vector2(4f, 4f);
        var shot = Path.Combine(_root, "settings.png");

        using (var java = new JavaClass(device, JavaPrivacySettings.JavaName))
            java.CallStatic("ShowPrivacySettings", "Privacy settings", "The advertising identifier follows the device's limit-ad-tracking setting; change it there.",
                1, 1, 1, 2, 1);
        engine.RunFrame();

        var screen = PrivacySettingsModel.For(device).Screen!;
        var panel = screen.Root!.Transform.Find(PrivacySettingsScreen.PanelName)!.GameObject.GetComponent<UiRect>()!.ScreenRect;
        AssertNear(new Color(0.4f, 0.4f, 0.4f), Pixel(backend, shot, corner), "the dimmed scene");
        AssertNear(Color.FromHex("#FDF6E3"), Pixel(backend, shot, new Vector2(panel.Min.X + 12f, panel.Min.Y + panel.Size.Y / 2f)), "the panel");
        var analytics = screen.PointOf(PrivacySettingsModel.AnalyticsControl)!.Value;
        var edge = analytics + new Vector2(-50f * panel.Size.X / PrivacySettingsScreen.PanelWidth, 0f);
        AssertNear(Color.FromHex("#2EC4B6"), Pixel(backend, shot, edge), "the analytics switch, on");
        var keep = Environment.GetEnvironmentVariable("DRIFTWELL_SETTINGS_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);

        screen.FindControl(PrivacySettingsModel.AnalyticsControl)!.Click();
        engine.RunFrame();
        AssertNear(Color.FromHex("#8D99AE"), Pixel(backend, shot, edge), "the analytics switch, off");

        screen.FindControl(PrivacySettingsModel.DoneControl)!.Click();
        engine.RunFrame();
        engine.RunFrame();
        Assert.Null(screen.Root);
        AssertNear(Color.White, Pixel(backend, shot, corner), "after Done");
    }
}
