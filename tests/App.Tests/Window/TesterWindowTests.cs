using System.Numerics;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;
using Driftwell.Engine.Tests.Platform.Raylib;
using Kestrova.HyperCasual;

namespace Driftwell.App.Tests.Window;

/// <summary>
/// The tester screen in the game's window: opened with the development key over the game, drawn in the
/// device panels' colours, and its interstitial button showing a mediated interstitial through the facade.
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class TesterWindowTests
{
    private static readonly Color PanelColor = Color.FromHex("#FDF6E3");

    private static Vector2 CentreOf(UiRect rect) => rect.ScreenRect.Min + rect.ScreenRect.Size * 0.5f;

    private static UiRect Named(GameEngine engine, string name) =>
        engine.Find(TesterPanel.CanvasName)!.Transform.Find(name)!.GameObject.GetComponent<UiRect>()!;

    /// <summary>The window's frame kept beside the test's folder (and where DRIFTWELL_SHOTS names, to look at).</summary>
    private static void Keep(AppWindow window, string name)
    {
        window.Pixel(Vector2.Zero);
        if (Environment.GetEnvironmentVariable("DRIFTWELL_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(window.Shot, Path.Combine(folder, name + ".png"), overwrite: true);
        }
    }

    [WindowFact]
    public void TheDevelopmentKeyOpensTheTesterScreen_AndItsInterstitialButtonShowsAnInterstitial()
    {
        TesterPanel.Install();
        TesterPanel.DevelopmentKey = true;
        TesterPanel.OpenAtStart = false;
        using var window = new AppWindow();
        AdTester.Install(window.Engine);
        var popup = PrivacyPopupModel.For(window.Device);
        window.FramesUntil(() => popup.Screen?.Root is not null, "the privacy popup coming up");
        window.Click(popup.Screen!.PointOf(PrivacyPopupModel.AcceptControl)!.Value);
        var shown = 0;
        TAMSU.InterstitialDisplayEvent += () => shown++;
        // Ads start after attribution, which starts once the consent is known; then an interstitial loads.
        for (var i = 0; i < 1500 && !(TAMSU.InitializationComplete && TAMSU.IsInterstitialReady(AdTester.Placement)); i++) window.Engine.RunFrame();
        Assert.True(TAMSU.IsInterstitialReady(AdTester.Placement), "no interstitial loaded. Log:\n" + string.Join('\n', window.Lines.TakeLast(20)));

        // The remote flag makes it in a run; here the test makes it as the facade does.
        window.Engine.CreateObject(TesterGUI.ObjectName, TAMSU.Instance!.Transform).AddComponent<TesterGUI>();
        window.Engine.RunFrame();
        window.PressKey('G');
        window.FramesUntil(() => window.Engine.Find(TesterPanel.CanvasName) is { ActiveSelf: true }, "the tester screen opening");
        window.Engine.RunFrame();
        var panel = Named(window.Engine, "tester.panel").ScreenRect;
        window.AssertNear(PanelColor, new Vector2(panel.Min.X + 10f, panel.Min.Y + panel.Size.Y / 2f), "the tester's panel");
        Assert.Contains(window.Lines, l => l == "Tester: opened.");
        Keep(window, "tester-open");

        window.Click(CentreOf(Named(window.Engine, "tester.interstitial")));
        window.FramesUntil(() => shown == 1, "the interstitial the tester asked for");
        Assert.Contains(window.Lines, l => l == "Ad tester: showing an interstitial.");
        Keep(window, "tester-interstitial");
    }
}
