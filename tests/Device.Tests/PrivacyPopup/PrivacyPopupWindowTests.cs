/*
 * Checks the popup in a real window by reading pixels before, during and after it, and defines the
 * attribute that skips such tests without a display. The popup is shown through the Java class and
 * accepted through its drawn control, with frames run in between so that the screenshots are up to
 * date.
 */
using System.Numerics;
using Driftwell.Device.Java;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.PrivacyPopup;

/// <summary>A test that opens a real window: skipped, saying why, when there is no X display.</summary>
public sealed class DeviceWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor makes xunit report the test as skipped with this reason,
    /// where opening a window would fail it.
    /// </summary>
    public DeviceWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No DISPLAY is set, so no window can be opened; run the tests under xvfb-run -a.";
    }
}

/// <summary>The popup as the window draws it, read back from screenshots.</summary>
[Collection(DeviceWindowCollection.Name)]
public sealed class PrivacyPopupWindowTests
{
    [DeviceWindowFact]
    public void ShownInAWindow_TheSceneIsDimmedBehindThePanel_AndAcceptingTakesItAway()
    {
        using var window = new WindowShots();
        var (engine, device) = (window.Engine, window.Device);
        var corner = new Vector2(4f, 4f);
        window.AssertNear(Color.White, corner, "before the popup");

        using (var popup = new JavaClass(device, JavaPrivacyPopup.JavaName))
            popup.CallStatic("ShowTosAndPrivacyPolicyPopup", "Important Notice", "Read and accept the Privacy Policy and Terms of Service.",
                "Terms of Service", "Privacy Policy", "Accept & Continue", "https://example.test/terms", "https://example.test/privacy", "Accept first.");
        engine.RunFrame();

        var screen = PrivacyPopupModel.For(device).Screen!;
        var panel = screen.Root!.Transform.Find(PrivacyPopupScreen.PanelName)!.GameObject.GetComponent<UiRect>()!.ScreenRect;
        // White under a black layer of 60 % opacity leaves 0.4 in each channel.
        window.AssertNear(new Color(0.4f, 0.4f, 0.4f), corner, "the dimmed scene");
        // 12 px in from the left edge at half height, where the panel's own colour shows beside
        // its text.
        window.AssertNear(Color.FromHex("#FDF6E3"), new Vector2(panel.Min.X + 12f, panel.Min.Y + panel.Size.Y / 2f), "the panel");
        var accept = screen.PointOf(PrivacyPopupModel.AcceptControl)!.Value;
        // The offset is given in the panel's design units and scaled to its drawn size: at half of
        // PanelWidth, 150 units become 75 px. That keeps the point on the button but left of its
        // label.
        window.AssertNear(Color.FromHex("#2EC4B6"), accept + new Vector2(-150f * panel.Size.X / PrivacyPopupScreen.PanelWidth, 0f), "the accept button");

        // Clicks the control directly, so this test depends on the drawing and not on pointer
        // input.
        screen.FindControl(PrivacyPopupModel.AcceptControl)!.Click();
        engine.RunFrame();
        engine.RunFrame();

        Assert.Null(screen.Root);
        window.AssertNear(Color.White, corner, "after accepting");
    }
}
