/*
 * Shows a full-screen interstitial in a device window and judges it by the colours of its
 * screenshots. The show is started through the Java class, frames move it on, and the device's
 * WebViewsModel gives access to its controls. The test follows one interstitial from the creative,
 * through the late arrival of the close control, to the scene being visible again. Its files live
 * in a folder of their own, deleted even when an assertion fails.
 */
using System.Numerics;
using Driftwell.Device.Java;
using Driftwell.Device.Tests.PrivacyPopup;
using Driftwell.Device.WebViews;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.WebViews;

/// <summary>A cross-promotion interstitial as the window draws it, read back from screenshots, and closed by its control.</summary>
[Collection(DeviceWindowCollection.Name)]
public sealed class WebViewWindowTests
{
    [DeviceWindowFact]
    public void AnInterstitialCoversTheScene_ItsCloseControlComesAfterTheDelay_AndClosingItGivesTheSceneBack()
    {
        using var window = new WindowShots();
        var (engine, device) = (window.Engine, window.Device);
        var folder = Path.Combine(Path.GetTempPath(), "driftwell-webview-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var creative = Path.Combine(folder, "creative.png");
            File.WriteAllBytes(creative, WebViewDevice.Png);
            var expected = new Texture(1, 1);
            // The expected colour is read from the decoded picture, so the test holds no copy of
            // it.
            Assert.True(expected.LoadImage(WebViewDevice.Png));
            var page = Path.Combine(folder, "page.html");
            File.WriteAllText(page, "<html><head><meta name=\"crosspromo-layout\" content=\"fullscreen\"></head><body><img src=\"$asset_path_0$\"></body></html>");

            using (var java = new JavaClass(device, WebViewInterstitial.JavaName))
                java.CallStatic("ShowInterstitial", "ad-window", page, WebViewDevice.Content(creative));
            engine.RunFrame();

            var views = WebViewsModel.For(device);
            // The same point is sampled before and after closing, so a change of colour there can
            // only come from what is drawn over the scene.
            var quarter = new Vector2(engine.ScreenWidth / 4f, engine.ScreenHeight / 4f);
            window.AssertNear(expected.GetPixel(0, 0), quarter, "the creative's top left pixel, stretched over the screen");
            // Set to a path to keep the screenshot of the interstitial as drawn.
            var keep = Environment.GetEnvironmentVariable("DRIFTWELL_CROSSPROMO_SHOT");
            if (!string.IsNullOrEmpty(keep)) File.Copy(window.Shot, keep, overwrite: true);
            // Looked for after a single frame, to show that the control is not there from the
            // start.
            Assert.Null(views.Screen!.FindControl(WebViewsModel.CloseControl));

            // Ends at the first frame that has the control. The limit of 2000 turns a control that
            // never comes into a failed assertion instead of an endless loop.
            for (var i = 0; i < 2000 && views.Screen.FindControl(WebViewsModel.CloseControl) is null; i++) engine.RunFrame();
            var close = views.Screen.FindControl(WebViewsModel.CloseControl);
            Assert.NotNull(close);
            // Sampled 20 units off the control's point on both axes, so the control's fill has to
            // reach that far for the colour to match.
            window.AssertNear(Color.FromHex("#16324F"), views.Screen.PointOf(WebViewsModel.CloseControl)!.Value + new Vector2(-20f, -20f), "the close control");

            close.Click();
            engine.RunFrame();
            engine.RunFrame();
            Assert.Null(views.FullScreen);
            window.AssertNear(Color.White, quarter, "the scene after closing");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
