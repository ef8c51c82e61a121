/*
 * Checks the objects that draw a full-screen ad: its label, its countdown and its controls, found
 * by name under the screen's root. Both tests load, wait 0.6 s, show, and run one frame before
 * they look, then move real time on and read the same screen again.
 */
using Driftwell.Device.Mediation;
using Driftwell.Engine;

namespace Driftwell.Device.Tests.Mediation;

public sealed class MediationScreenTests
{
    private static string TestLabel(GameObject root) => root.Transform.Find(MediationScreen.TestLabelName)!.GameObject.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void AnInterstitial_IsDrawnWithItsTestLabel_ItsCloseControlAppearsAfterTheDelay_AndATapOnItCloses()
    {
        using var d = new MediationDevice().Initialized();
        d.Sdk.LoadInterstitial("inter-unit");
        d.RealSeconds(0.6);
        d.Sdk.ShowInterstitial("inter-unit", "level_end");
        d.Frames(1);
        var screen = d.Model.Screen!;
        // The network is chosen by the SDK side, so the expected label takes it from the model.
        var network = d.Model.FullScreen!.Ad.NetworkName;

        Assert.Equal($"Test ad · inter-unit · {network} · level_end", TestLabel(screen.FullScreenRoot!));
        // Before the delay is over the close control is missing from the screen altogether, not
        // drawn and dead.
        Assert.Null(screen.FindControl(MediationModel.CloseControl));
        Assert.NotNull(screen.FindControl(MediationModel.ClickControl));

        d.RealSeconds(2.0);
        // The point can be asked for only now, since there was no control to locate before the
        // delay passed.
        var close = screen.PointOf(MediationModel.CloseControl)!.Value;
        d.Backend.PointerClick(close);
        d.Frames(2);

        Assert.Null(screen.FullScreenRoot);
        Assert.Equal("Hidden interstitial inter-unit", d.Events[^1]);
    }

    [Fact]
    public void ARewardedVideo_CountsDownOnScreen_AndSaysWhenTheRewardIsEarned()
    {
        using var d = new MediationDevice().Initialized();
        d.Sdk.LoadRewardedAd("video");
        d.RealSeconds(0.6);
        d.Sdk.ShowRewardedAd("video", "shop");
        d.Frames(1);
        // The label is fetched once and read three times, so the countdown must change this
        // object's text and not replace the object.
        var countdown = d.Model.Screen!.FullScreenRoot!.Transform.Find(MediationScreen.CountdownName)!.GameObject.GetComponent<TextLabel>()!;

        Assert.Equal("Reward in 3 s", countdown.Text);
        // Unlike the interstitial, a rewarded video has its close control from the first frame.
        Assert.NotNull(d.Model.Screen.FindControl(MediationModel.CloseControl));
        d.RealSeconds(1.1);
        Assert.Equal("Reward in 2 s", countdown.Text);
        // 1.1 s and 2.0 s make 3.1 s, just past the three-second countdown.
        d.RealSeconds(2.0);
        Assert.Equal("Reward earned", countdown.Text);
    }
}
