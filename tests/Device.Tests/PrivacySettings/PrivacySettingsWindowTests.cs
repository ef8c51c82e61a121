/*
 * Checks the privacy settings by their pixels in a real window: the dimmed scene, the panel, a
 * switch in both states and the scene after closing. The settings are shown through the Java
 * class, and points to sample are worked out from the panel's place on screen. Controls are
 * clicked directly, and frames are run before each new sample.
 */
using System.Numerics;
using Driftwell.Device.Java;
using Driftwell.Device.PrivacySettings;
using Driftwell.Device.Tests.PrivacyPopup;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.PrivacySettings;

/// <summary>The privacy settings as the window draws them, read back from screenshots.</summary>
[Collection(DeviceWindowCollection.Name)]
public sealed class PrivacySettingsWindowTests
{
    [DeviceWindowFact]
    public void ShownInAWindow_TheSceneIsDimmedBehindThePanel_ASwitchTurnsOverInOneClick_AndDoneTakesItAway()
    {
        using var window = new WindowShots();
        var (engine, device) = (window.Engine, window.Device);
        var corner = new Vector2(4f, 4f);

        using (var java = new JavaClass(device, JavaPrivacySettings.JavaName))
            java.CallStatic("ShowPrivacySettings", "Privacy settings", "The advertising identifier follows the device's limit-ad-tracking setting; change it there.",
                1, 1, 1, 2, 1);
        engine.RunFrame();

        var screen = PrivacySettingsModel.For(device).Screen!;
        // The rectangle is in screen pixels, so the sample points below follow the panel whatever
        // size the window gives it.
        var panel = screen.Root!.Transform.Find(PrivacySettingsScreen.PanelName)!.GameObject.GetComponent<UiRect>()!.ScreenRect;
        // The white scene behind the dim comes out at 0.4 in each channel.
        window.AssertNear(new Color(0.4f, 0.4f, 0.4f), corner, "the dimmed scene");
        // Twelve pixels in from the left edge at half height, to hit bare panel and not a text or
        // a switch.
        window.AssertNear(Color.FromHex("#FDF6E3"), new Vector2(panel.Min.X + 12f, panel.Min.Y + panel.Size.Y / 2f), "the panel");
        var analytics = screen.PointOf(PrivacySettingsModel.AnalyticsControl)!.Value;
        // The offset is 50 panel units left of the switch's centre, scaled to pixels: a panel
        // drawn at half of PanelWidth gives 25. That lands on the switch's own colour, clear of
        // the text in its middle.
        var edge = analytics + new Vector2(-50f * panel.Size.X / PrivacySettingsScreen.PanelWidth, 0f);
        window.AssertNear(Color.FromHex("#2EC4B6"), edge, "the analytics switch, on");
        // Set to a path to keep the screenshot of the settings as drawn.
        var keep = Environment.GetEnvironmentVariable("DRIFTWELL_SETTINGS_SHOT");
        // Shot still holds the screenshot AssertNear has just taken, with the switch on. Later
        // samples overwrite it, so the copy is made here.
        if (!string.IsNullOrEmpty(keep)) File.Copy(window.Shot, keep, overwrite: true);

        screen.FindControl(PrivacySettingsModel.AnalyticsControl)!.Click();
        engine.RunFrame();
        window.AssertNear(Color.FromHex("#8D99AE"), edge, "the analytics switch, off");

        screen.FindControl(PrivacySettingsModel.DoneControl)!.Click();
        // Two frames, so the closing is handled and the scene is drawn again without the panel
        // before the corner is sampled.
        engine.RunFrame();
        engine.RunFrame();
        Assert.Null(screen.Root);
        window.AssertNear(Color.White, corner, "after Done");
    }
}
