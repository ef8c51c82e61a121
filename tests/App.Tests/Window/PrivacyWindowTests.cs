/*
 * Drives the app's window with real clicks and keys, then checks the screens' models, the consent
 * service and a few pixels. Each test waits for a state with FramesUntil, clicks a point the
 * screen itself reports, and waits again for the effect. Input is handled only while frames run,
 * so a click does nothing until a frame follows it. The consent service belongs to the
 * process-wide Core, which closing an AppWindow deinitializes, so it is read while a window is
 * open.
 */
using System.Numerics;
using System.Text.Json;
using Driftwell.Device.Advertisements;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Device.PrivacySettings;
using Driftwell.Engine;
using Driftwell.Engine.Tests.Platform.Raylib;
using Velmora;
using Velmora.Consent;

namespace Driftwell.App.Tests.Window;

/// <summary>
/// The privacy screens of a first start, in the game's window: the popup over the game, accepted with a
/// click; the idle screen's PRIVACY button opening the settings, where a click withdraws; the L key
/// flipping the device's limit-ad-tracking setting, which the consent service hears.
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class PrivacyWindowTests
{
    /// <summary>
    /// Looked up at each use, since every AppWindow starts the framework anew and a kept instance
    /// could outlive its window.
    /// </summary>
    private static IConsentService Consent => Core.GetService<IConsentService>()!;

    // The device's panels, drawn by one kit.
    private static readonly Color PanelColor = Color.FromHex("#FDF6E3");

    private static Vector2 CentreOf(Button button)
    {
        var box = button.Rect!.ScreenRect;
        return box.Min + box.Size * 0.5f;
    }

    /// <summary>
    /// A point 12 pixels inside the panel's left edge, halfway down: a panel at (40, 100) sized 400
    /// by 600 gives (52, 400). It shows the panel's own colour only while no control reaches into
    /// that margin.
    /// </summary>
    private static Vector2 PanelEdge(GameObject? root, string panelName)
    {
        var panel = root!.Transform.Find(panelName)!.GameObject.GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(panel.Min.X + 12f, panel.Min.Y + panel.Size.Y / 2f);
    }

    [WindowFact]
    public void TheFirstStartsPopup_IsAcceptedWithAClick_AndThePrivacyButtonOpensTheSettings_WhereAClickWithdraws()
    {
        using var window = new AppWindow();
        var popup = PrivacyPopupModel.For(window.Device);
        window.FramesUntil(() => popup.Screen?.Root is not null, "the privacy popup coming up");
        // FramesUntil returns as soon as the root exists; one more frame gets the panel drawn
        // before the screenshot is read.
        window.Engine.RunFrame();
        window.AssertNear(PanelColor, PanelEdge(popup.Screen!.Root, PrivacyPopupScreen.PanelName), "the popup's panel");

        window.Click(popup.Screen.PointOf(PrivacyPopupModel.AcceptControl)!.Value);
        window.FramesUntil(() => popup.Screen.Root is null && Consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Granted,
            "the popup closing, accepted");

        Assert.True(window.Game.TryGetControl("privacyButton", out var privacy));
        var settings = PrivacySettingsModel.For(window.Device);
        window.Click(CentreOf(privacy));
        window.FramesUntil(() => settings.Screen?.Root is not null, "the privacy settings opening from the idle screen's button");
        window.Engine.RunFrame();
        window.AssertNear(PanelColor, PanelEdge(settings.Screen!.Root, PrivacySettingsScreen.PanelName), "the settings' panel");

        window.Click(settings.Screen.PointOf(PrivacySettingsModel.AnalyticsControl)!.Value);
        // Click sends the press and release after its last frame. Without a frame here, the next
        // Click would move the pointer to Done before this press was handled.
        window.Engine.RunFrame();
        window.Click(settings.Screen.PointOf(PrivacySettingsModel.DoneControl)!.Value);
        window.FramesUntil(() => settings.Screen.Root is null && Consent.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Denied,
            "the settings closing with analytics withdrawn");
        // Accepting the popup granted this too, so the withdrawal touched analytics alone.
        Assert.Equal(ConsentStatus.Granted, Consent.GetConsentStatus(ConsentType.Profiling));
    }

    [WindowFact]
    public void AfterTheFirstStartWasAccepted_TheNextStartShowsNoPopup()
    {
        // The folder is named here because a window deletes the one it makes itself, and the
        // second start needs the first's data.
        var root = Path.Combine(Path.GetTempPath(), "driftwell-app-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block closes the first window before the second opens; the window library and
            // the framework are one per process.
            using (var first = new AppWindow(root))
            {
                var popup = PrivacyPopupModel.For(first.Device);
                first.FramesUntil(() => popup.Screen?.Root is not null, "the privacy popup coming up");
                first.Click(popup.Screen!.PointOf(PrivacyPopupModel.AcceptControl)!.Value);
                first.FramesUntil(() => popup.Screen.Root is null && Consent.GetConsentStatus(ConsentType.Over16YearsOld) == ConsentStatus.Granted,
                    "the popup closing, accepted");
            }

            using var second = new AppWindow(root);
            var corner = new Vector2(4f, 4f);
            // The advertising identifier's answer, then the automatic ask, which finds nothing unknown.
            for (var i = 0; i < 60; i++) second.Engine.RunFrame();
            Assert.Null(PrivacyPopupModel.For(second.Device).Screen?.Root);
            // Shows that the automatic ask ran within the 60 frames; without it, the missing line
            // checked next would prove nothing.
            Assert.Contains(second.Lines, l => l == "ConsentService AskForConsentAutomatically");
            Assert.DoesNotContain(second.Lines, l => l.Contains("AskForConsentAsync", StringComparison.Ordinal));
            Assert.Equal(ConsentStatus.Granted, Consent.GetConsentStatus(ConsentType.Over16YearsOld));
            Assert.NotEqual(second.Pixel(corner), new Color(0.4f, 0.4f, 0.4f));
        }
        finally
        {
            // Both windows are already disposed here, as the second one's scope ends with the try
            // block.
            AppWindow.DeleteFolder(root);
        }
    }

    [WindowFact]
    public void TheLKey_FlipsTheDevicesLimitAdTracking_AndTheConsentServiceRecordsThePlatformsDecision()
    {
        using var window = new AppWindow();
        var popup = PrivacyPopupModel.For(window.Device);
        window.FramesUntil(() => popup.Screen?.Root is not null, "the privacy popup coming up");
        window.Click(popup.Screen!.PointOf(PrivacyPopupModel.AcceptControl)!.Value);
        window.FramesUntil(() => popup.Screen.Root is null && Consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Granted, "the popup closing, accepted");
        // The identifier must start out granted, or the wait for Denied below could succeed
        // without the key.
        Assert.Equal(ConsentStatus.Granted, Consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));

        window.PressKey('l');
        window.FramesUntil(() => Consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Denied, "the identifier's consent following the key");
        Assert.True(AdvertisingSettings.For(window.Device).LimitAdTracking);
        // The record holds one JSON object a line, newest last; the source "platform" marks the
        // change as the device's and not a choice made in a popup.
        var last = JsonDocument.Parse(File.ReadLines(Path.Combine(window.DataDir, ConsentRecord.FileName)).Last()).RootElement;
        Assert.Equal(("AdvertisingIdentifier", "Denied", "platform"),
            (last.GetProperty("consentType").GetString(), last.GetProperty("newStatus").GetString(), last.GetProperty("source").GetString()));

        // The same key flips the setting back, so consent is shown to follow it in both
        // directions.
        window.PressKey('l');
        window.FramesUntil(() => Consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Granted, "the identifier's consent following the key back");
    }
}
