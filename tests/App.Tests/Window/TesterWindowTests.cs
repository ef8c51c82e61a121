using System.Numerics;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;
using Driftwell.Engine.Tests.Platform.Raylib;
using Kestrova.HyperCasual;

namespace Driftwell.App.Tests.Window;

/// <summary>
/// The tester screen in the game's window: made by the facade because the remote configuration turns it
/// on, opened by tapping the corners in their configured order, drawn in the device panels' colours, and
/// its interstitial button showing a mediated interstitial through the facade.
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

    /// <summary>A point inside each corner of the window, as "TESTER_CORNERS" names them.</summary>
    private static Vector2 Corner(GameEngine engine, string corner) => corner switch
    {
        "TL" => new Vector2(12f, 12f),
        "TR" => new Vector2(engine.ScreenWidth - 12f, 12f),
        "BL" => new Vector2(12f, engine.ScreenHeight - 12f),
        _ => new Vector2(engine.ScreenWidth - 12f, engine.ScreenHeight - 12f),
    };

    [WindowFact]
    public void TappingTheCornersInOrder_OpensTheScreenRemoteConfigurationTurnedOn_AndItsInterstitialButtonShowsAnInterstitial()
    {
        TesterPanel.Install();
        TesterPanel.DevelopmentKey = false;
        TesterPanel.OpenAtStart = false;
        var folder = Path.Combine(Path.GetTempPath(), "driftwell-tester-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var remoteConfig = Path.Combine(folder, "remote-config.json");
        File.WriteAllText(remoteConfig, $$"""{"{{TAMSU.TesterGUIKey}}":"TRUE"}""");
        try
        {
            using var window = new AppWindow(remoteConfig: remoteConfig);
            AdTester.Install(window.Engine);
            var popup = PrivacyPopupModel.For(window.Device);
            window.FramesUntil(() => popup.Screen?.Root is not null, "the privacy popup coming up");
            window.Click(popup.Screen!.PointOf(PrivacyPopupModel.AcceptControl)!.Value);
            var shown = 0;
            TAMSU.InterstitialDisplayEvent += () => shown++;
            // Ads start after attribution, which starts once the consent is known; then an interstitial loads.
            for (var i = 0; i < 1500 && !(TAMSU.InitializationComplete && TAMSU.IsInterstitialReady(AdTester.Placement) && TAMSU.Instance?.Tester is not null); i++) window.Engine.RunFrame();
            Assert.True(TAMSU.IsInterstitialReady(AdTester.Placement), "no interstitial loaded. Log:\n" + string.Join('\n', window.Lines.TakeLast(20)));
            Assert.True(TAMSU.Instance?.Tester is not null, "the remote configuration made no tester screen. Log:\n" + string.Join('\n', window.Lines.TakeLast(20)));
            window.Engine.RunFrame();

            // The development key is off: only the taps open it, and a wrong order does not.
            var order = TesterPanel.DefaultCorners.Split(',');
            foreach (var corner in order.Reverse()) window.Click(Corner(window.Engine, corner));
            window.Engine.RunFrame();
            Assert.False(window.Engine.Find(TesterPanel.CanvasName) is { ActiveSelf: true }, "the corners tapped backwards opened the screen");
            foreach (var corner in order) window.Click(Corner(window.Engine, corner));
            window.FramesUntil(() => window.Engine.Find(TesterPanel.CanvasName) is { ActiveSelf: true }, "the tester screen opening");
            window.Engine.RunFrame();
            var panel = Named(window.Engine, "tester.panel").ScreenRect;
            window.AssertNear(PanelColor, new Vector2(panel.Min.X + 10f, panel.Min.Y + panel.Size.Y / 2f), "the tester's panel");
            Assert.Single(window.Lines, l => l == "Tester: opened.");
            Keep(window, "tester-open");

            window.Click(CentreOf(Named(window.Engine, "tester.interstitial")));
            window.FramesUntil(() => shown == 1, "the interstitial the tester asked for");
            Assert.Contains(window.Lines, l => l == "Ad tester: showing an interstitial.");
            Keep(window, "tester-interstitial");
        }
        finally
        {
            AppWindow.DeleteFolder(folder);
        }
    }
}
