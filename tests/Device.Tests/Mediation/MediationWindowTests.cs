/*
 * Checks the ads in a real window: the backdrop, close control, banner and video are recognised by
 * the colour of chosen pixels, and the close click comes from the X server. WindowShots supplies
 * the engine and the device; each test first shares an ad profile with short latencies, then
 * creates the SDK side and the model, and runs frames until a condition holds. After a change a
 * frame is run before pixels are read, so that the screenshot shows it.
 */
using System.Numerics;
using Driftwell.Device.Mediation;
using Driftwell.Device.Tests.PrivacyPopup;
using Driftwell.Engine;
using Driftwell.Engine.Tests.Platform.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Driftwell.Device.Tests.Mediation;

/// <summary>The ads as the window draws them, read back from screenshots, clicked through the X server.</summary>
[Collection(DeviceWindowCollection.Name)]
public sealed class MediationWindowTests
{
    [DeviceWindowFact]
    public void AnInterstitial_IsDrawnOverTheScene_AndAClickOnItsCloseControlTakesItAway()
    {
        using var window = new WindowShots();
        var (engine, device) = (window.Engine, window.Device);
        // Shared before the SDK side and the model are created, so that they work with this
        // profile. The 0.05 s latency keeps the waits short, while the 0.3 s close delay leaves
        // time to see the ad without its close control.
        device.Shared(() => new AdProfileSetting(MediationDevice.Always with { LoadLatency = (0.05, 0.05), CloseDelay = 0.3 }, 1));
        using var sdk = new MediationDevice.JavaSide(device);
        var model = MediationModel.For(device);
        var corner = new Vector2(4f, 4f);
        // The baseline: the scene is white here, so a backdrop colour at the same corner later can
        // only come from the ad.
        window.AssertNear(Color.White, corner, "before the ad");

        sdk.InitializeSdk();
        Assert.True(FramesUntil(engine, sdk.IsInitialized), "the SDK never said it was initialised");
        sdk.LoadInterstitial("inter-unit");
        Assert.True(FramesUntil(engine, () => sdk.IsInterstitialReady("inter-unit")), "the interstitial never loaded");
        sdk.ShowInterstitial("inter-unit", "window_test");
        engine.RunFrame();

        var screen = model.Screen!;
        window.AssertNear(MediationScreen.Backdrop, corner, "the ad's backdrop over the scene");
        // 250 px below the click control's point the backdrop is free of text, whose glyphs would
        // give another colour.
        window.AssertNear(MediationScreen.Backdrop, screen.PointOf(MediationModel.ClickControl)!.Value + new Vector2(0f, 250f), "the ad, below its text");
        Keep(window, "interstitial-up.png");
        Assert.Null(screen.FindControl(MediationModel.CloseControl));

        Assert.True(FramesUntil(engine, () => screen.FindControl(MediationModel.CloseControl) is not null), "the close control never appeared");
        // The control was found after a frame had run; one more makes sure it is also in the
        // picture that is read next.
        engine.RunFrame();
        var close = screen.PointOf(MediationModel.CloseControl)!.Value;
        // Sampled 20 px left of the control's point, so that a sign drawn at the point itself
        // cannot decide the colour.
        window.AssertNear(MediationScreen.CloseColor, close + new Vector2(-20f, 0f), "the close control");
        Keep(window, "interstitial-close.png");

        using var pointer = XTestInput.Open();
        // The X pointer moves in screen coordinates while the control's point is relative to the
        // window, so the window's position is added.
        pointer.MoveTo(Rl.GetWindowPosition() + close);
        // Lets the engine see the pointer at its new place before the button goes down.
        engine.RunFrame();
        pointer.Button(down: true);
        pointer.Button(down: false);
        // Input from the X server arrives in its own time, so the close is waited for and not
        // expected after a fixed number of frames.
        Assert.True(FramesUntil(engine, () => model.FullScreen is null), "the click on the close control did not close the ad");

        engine.RunFrame();
        Assert.Null(screen.FullScreenRoot);
        window.AssertNear(Color.White, corner, "after the close");
        Keep(window, "interstitial-closed.png");
        Assert.Equal(1f, engine.Time.TimeScale);
    }

    [DeviceWindowFact]
    public void TheBanner_IsDrawnAtTheBottomCentre_AndARewardedVideoCountsDownOverIt()
    {
        using var window = new WindowShots();
        var (engine, device) = (window.Engine, window.Device);
        // A length of 30 s keeps the video counting down while the checks are made, however slowly
        // the window draws.
        device.Shared(() => new AdProfileSetting(MediationDevice.Always with { LoadLatency = (0.05, 0.05), RewardedLength = 30 }, 1));
        using var sdk = new MediationDevice.JavaSide(device);
        var model = MediationModel.For(device);
        sdk.InitializeSdk();
        Assert.True(FramesUntil(engine, sdk.IsInitialized), "the SDK never said it was initialised");
        sdk.CreateBanner("banner-unit");
        sdk.ShowBanner("banner-unit");
        sdk.LoadRewardedAd("video-unit");
        // The banner was told to show before it had loaded, so the wait covers both its appearance
        // and the video's load.
        Assert.True(FramesUntil(engine, () => model.BannerOnScreen is not null && sdk.IsRewardedAdReady("video-unit")), "the banner or the video never loaded");
        engine.RunFrame();

        var banner = model.Screen!.PointOf(MediationModel.BannerControl)!.Value;
        // Taken beside the banner's point, 120 px left and 8 px up, to meet its background and not
        // its text.
        window.AssertNear(MediationScreen.BannerColor, banner + new Vector2(-120f, -8f), "the banner");
        window.AssertNear(Color.White, new Vector2(4f, 4f), "the scene above the banner");
        Keep(window, "banner.png");

        sdk.ShowRewardedAd("video-unit", "shop");
        engine.RunFrame();
        window.AssertNear(MediationScreen.Backdrop, new Vector2(4f, 4f), "the video over the scene");
        Assert.StartsWith("Reward in", model.Screen.FullScreenRoot!.Transform.Find(MediationScreen.CountdownName)!.GameObject.GetComponent<TextLabel>()!.Text,
            StringComparison.Ordinal);
        Keep(window, "rewarded-up.png");
        // Takes the ad down directly, as the 30 s video would otherwise still be running when the
        // window is disposed.
        model.Interrupt();
    }

    /// <summary>Set DRIFTWELL_AD_SHOTS to a folder to keep the screenshots as drawn.</summary>
    private static void Keep(WindowShots window, string name)
    {
        // With the variable unset or empty nothing is written; otherwise an earlier picture of the
        // same name is replaced.
        var folder = Environment.GetEnvironmentVariable("DRIFTWELL_AD_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.Copy(window.Shot, Path.Combine(folder, name), overwrite: true);
    }

    /// <summary>
    /// Runs a frame before each look, so the condition is never tested on the state before the
    /// call. It gives up after 600 frames, about 10 s at 60 frames a second, and returns false so
    /// that the caller fails with its own message instead of hanging.
    /// </summary>
    private static bool FramesUntil(GameEngine engine, Func<bool> condition)
    {
        for (var i = 0; i < 600; i++)
        {
            engine.RunFrame();
            if (condition()) return true;
        }
        return false;
    }
}
