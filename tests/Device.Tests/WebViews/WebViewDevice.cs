/*
 * Builds a headless engine with a desktop device on it, so that tests can call the web view
 * classes by their Java names and read back the answers. A test writes a page and a creative to
 * the folder, starts the show through Call, then runs frames with FramesUntil until enough answers
 * have come. Banner and interstitial answers land on components of two named scene objects, while
 * a rewarded ad answers the proxy that is passed to it as an argument. Dispose ends the device and
 * the engine and deletes the folder.
 */
using System.Collections.Concurrent;
using Driftwell.Device.Java;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Device.Tests.WebViews;

/// <summary>
/// A headless engine (1/60 s a frame) with a device, the two receivers the web views answer, creatives
/// and host pages written to a folder, and a listener for rewarded ads.
/// </summary>
internal sealed class WebViewDevice : IDisposable
{
    /// <summary>
    /// Shared with the window test, which decodes the same bytes to learn the colour it should find
    /// on the screen.
    /// </summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAIAAAD91JpzAAAAFklEQVR4nGP4z8DAwMDAxMDAwMDAAAANHQEDasKb6QAAAABJRU5ErkJggg==");

    /// <summary>
    /// A new GUID for each instance keeps fixtures from sharing files, so deleting the whole folder
    /// at the end touches no other test.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-webview-tests", Guid.NewGuid().ToString("N"));

    public WebViewDevice()
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root), HeadlessFrameDuration = 1f / 60 };
        var backend = new HeadlessBackend();
        backend.Open(settings);
        Engine = new GameEngine(settings, backend);
        Engine.Log.ToConsole = false;
        Device = new DesktopDevice(Engine);
        Banners = Engine.CreateObject("core_CrossPromo_banners").AddComponent<WebViewReceiver>();
        Interstitials = Engine.CreateObject("core_CrossPromo_Interstitials").AddComponent<WebViewReceiver>();
        // Must come before the first Write, because File.WriteAllBytes does not create missing
        // folders.
        Directory.CreateDirectory(_root);
        Picture = Write("creative.png", Png);
        Engine.RunFrame();
    }

    public GameEngine Engine { get; }

    public DesktopDevice Device { get; }

    public WebViewReceiver Banners { get; }

    public WebViewReceiver Interstitials { get; }

    public RecordingListener Listener { get; } = new();

    public string Picture { get; }

    /// <summary>
    /// The layout is both the file name and the hint inside the page: "banner" gives banner.html
    /// with content="banner". A second call with the same layout writes the same text over the same
    /// file. The image placeholder stays in the page as it is.
    /// </summary>
    public string Page(string layout) => Write(layout + ".html",
        System.Text.Encoding.UTF8.GetBytes($"<html><head><meta name=\"crosspromo-layout\" content=\"{layout}\"></head><body><img src=\"$asset_path_0$\"></body></html>"));

    public string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_root, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Serialised rather than concatenated, so that the backslashes of a Windows path are escaped.
    /// </summary>
    public static string Content(string path) => System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["$asset_path_0$"] = path });

    /// <summary>
    /// Returns as soon as the Java call does; the answers are waited for with FramesUntil.
    /// </summary>
    public void Call(string javaClass, string method, params object?[] args)
    {
        using var java = new JavaClass(Device, javaClass);
        java.CallStatic(method, args);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (at most 600).</summary>
    public void FramesUntil(Func<bool> done)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. 600
        // frames of 1/60 s are 10 s of headless frame time.
        for (var i = 0; i < 600 && !done(); i++)
        {
            Engine.RunFrame();
            // Gives work on other threads a little real time between frames.
            Task.Delay(1).Wait();
        }
        // Asks once more after the loop, so an answer that came in the 600th frame still counts.
        // The condition must therefore bear being called repeatedly.
        Assert.True(done(), "the device did not answer within 600 frames");
    }

    public void Dispose()
    {
        // The device goes before the engine it was built on, and the folder last, when both are
        // done with it.
        Device.Dispose();
        Engine.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}

/// <summary>A receiver object's component: keeps every message it got as "Method id".</summary>
internal sealed class WebViewReceiver : Behaviour
{
    public List<string> Got { get; } = new();

    public void OnBannerShown(string id) => Got.Add("OnBannerShown " + id);

    public void OnBannerFailedToShow(string id) => Got.Add("OnBannerFailedToShow " + id);

    public void OnBannerClicked(string id) => Got.Add("OnBannerClicked " + id);

    public void OnBannerOverriden(string id) => Got.Add("OnBannerOverriden " + id);

    public void OnBannerUnloaded(string id) => Got.Add("OnBannerUnloaded " + id);

    public void OnAdShown(string id) => Got.Add("OnAdShown " + id);

    public void OnAdFailedToShow(string id) => Got.Add("OnAdFailedToShow " + id);

    public void OnAdClicked(string id) => Got.Add("OnAdClicked " + id);

    public void OnAdHidden(string id) => Got.Add("OnAdHidden " + id);
}

/// <summary>The rewarded ad's listener: keeps every event as "id event data".</summary>
internal sealed class RecordingListener() : JavaProxy("com.kestrova.crosspromotion.WebViewAdEventListner")
{
    /// <summary>
    /// A concurrent queue, so events may be added on another thread than the one that reads them.
    /// </summary>
    public ConcurrentQueue<string> Got { get; } = new();

    /// <summary>
    /// A null argument is written as empty text, so the separating spaces remain in the entry.
    /// </summary>
    [JavaMethod("OnAdEventReceived")]
    public void OnAdEventReceived(string? adId, string? eventId, string? data) => Got.Enqueue($"{adId} {eventId} {data}");
}
