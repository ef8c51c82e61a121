using System.Numerics;
using System.Text.RegularExpressions;
using Driftwell.Device.PrivacyPopup;
using Driftwell.Engine;
using Driftwell.Engine.Tests.Platform.Raylib;
using Driftwell.PublisherService;
using Kestrova.HyperCasual;
using Velmora.CrossPromo;

namespace Driftwell.App.Tests.Window;

/// <summary>
/// The tester screen in the game's window: made by the facade because the remote configuration turns it
/// on, opened by tapping the corners in their configured order, drawn in the device panels' colours, and
/// its interstitial button showing a mediated interstitial through the facade; against a publisher service
/// on loopback, its queues filling and its square button drawing the service's embedded square.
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

    [WindowFact]
    public void AgainstAPublisherService_TheQueuesListReadyEntries_AndTheSquareButtonDrawsTheSquaresVideo()
    {
        TesterPanel.Install();
        TesterPanel.DevelopmentKey = false;
        TesterPanel.OpenAtStart = true;
        var folder = Path.Combine(Path.GetTempPath(), "driftwell-tester-square-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var remoteConfig = Path.Combine(folder, "remote-config.json");
        File.WriteAllText(remoteConfig, $$"""{"{{TAMSU.TesterGUIKey}}":"TRUE"}""");
        try
        {
            // Started here, not awaited: the window, the engine and their main thread stay on this test's thread.
            using var server = new ServerScope(PublisherServer.StartAsync(new PublisherOptions { Urls = ["http://127.0.0.1:0"], DataFolder = Path.Combine(folder, "service") }).GetAwaiter().GetResult());
            using var window = new AppWindow(remoteConfig: remoteConfig, publisher: server.Server.BaseAddress);
            AdTester.Install(window.Engine);
            var popup = PrivacyPopupModel.For(window.Device);
            window.FramesUntil(() => popup.Screen?.Root is not null, "the privacy popup coming up");
            window.Click(popup.Screen!.PointOf(PrivacyPopupModel.AcceptControl)!.Value);
            window.SecondsUntil(() => window.Engine.Find(TesterPanel.CanvasName) is { ActiveSelf: true }, 30f, "the tester screen opening");

            // The waterfall comes from the service and its creatives download in the background: the
            // screen's queue lines (redrawn twice a second) list them once they are ready.
            var status = Named(window.Engine, "tester.status").GameObject.GetComponent<TextLabel>()!;
            var readySquares = new Regex(@"EmbeddedSquare:( \S+ \d+/\d+)*? \S+ [1-9]\d*/\d+");
            window.SecondsUntil(() => readySquares.IsMatch(status.Text), 60f, "a ready embedded square in the queue lines");
            Assert.DoesNotContain("no waterfall", status.Text);
            Assert.Matches(@"Interstitial:( \S+ \d+/\d+)*? \S+ [1-9]\d*/\d+", status.Text);

            var square = Named(window.Engine, TesterPanel.SquareName);
            var panel = Named(window.Engine, "tester.panel").ScreenRect;
            window.Click(CentreOf(Named(window.Engine, "tester.squareButton")));
            window.FramesUntil(() => TesterPanel.Current?.PlayingSquare is not null, "the embedded square playing");
            Assert.DoesNotContain(window.Lines, l => l == "Tester: no embedded square is ready.");
            // The clip opens in the background; then its frames reach the render texture (the poster frame at once, without a decoder).
            var playing = TesterPanel.Current!.PlayingSquare!;
            window.SecondsUntil(() => !window.Engine.VideoDecoder.CanDecode || playing.Player is { PlaybackTime: > 0.3 }, 20f, "the square's clip playing");
            window.Engine.RunFrame();
            Keep(window, "tester-square");

            var shot = window.Screenshot();
            window.AssertNear(PanelColor, new Vector2(panel.Min.X + 10f, panel.Min.Y + panel.Size.Y / 2f), "the tester's panel beside the square");
            var (drawn, colours) = Sample(shot, square.ScreenRect);
            Assert.True(drawn > 0.9f, $"only {drawn:P0} of the square's rect differs from the panel");
            // With ffmpeg, a frame of the clip: a picture, not one flat fill. Without, the poster frame.
            if (window.Engine.VideoDecoder.CanDecode) Assert.True(colours >= 8, $"the square's rect shows {colours} colours, not a frame of the clip");
            else
            {
                Assert.Contains(window.Lines, l => l.EndsWith("a poster frame is shown instead.", StringComparison.Ordinal));
                window.AssertNear(Color.FromHex("#16324F"), CentreOf(square), "the square's poster frame");
            }
            Assert.Contains(window.Lines, l => l.StartsWith("[CP] Show embedded square with promoted app id ", StringComparison.Ordinal));
        }
        finally
        {
            TesterPanel.OpenAtStart = false;
            AppWindow.DeleteFolder(folder);
        }
    }

    private sealed record ServerScope(PublisherServer Server) : IDisposable
    {
        public void Dispose() => Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>On a grid over <paramref name="rect"/>: the share of points unlike the panel, and how many colours (in steps of 1/16) they show.</summary>
    private static (float Drawn, int Colours) Sample(Texture shot, UiScreenRect rect)
    {
        var unlike = 0;
        var total = 0;
        var colours = new HashSet<(int, int, int)>();
        for (var y = 0.1f; y < 0.95f; y += 0.1f)
        {
            for (var x = 0.1f; x < 0.95f; x += 0.1f)
            {
                var pixel = shot.GetPixel((int)(rect.Min.X + rect.Size.X * x), (int)(rect.Min.Y + rect.Size.Y * y));
                total++;
                if (MathF.Abs(pixel.R - PanelColor.R) + MathF.Abs(pixel.G - PanelColor.G) + MathF.Abs(pixel.B - PanelColor.B) > 0.1f) unlike++;
                colours.Add(((int)(pixel.R * 16f), (int)(pixel.G * 16f), (int)(pixel.B * 16f)));
            }
        }
        return ((float)unlike / total, colours.Count);
    }
}
