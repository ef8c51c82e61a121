using System.Numerics;
using Driftwell.Device;
using Driftwell.Device.Advertisements;
using Driftwell.Device.Profile;
using Driftwell.Device.Purchasing;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;
using Driftwell.Engine.Tests.Platform.Raylib;
using Driftwell.Game;
using Velmora;
using Velmora.Advertisements;
using Velmora.Host;
using Rl = Raylib_cs.Raylib;

namespace Driftwell.App.Tests.Window;

/// <summary>
/// The game as a player starts it, in a real window on this process (the framework, the device with its
/// profile and keys, the game's scene), put together as the app does; clicks and keys come through
/// the X server, and pixels are read back from screenshots. The desktop store's purchases (the B key)
/// reach the SDK as the app hands them over.
/// </summary>
internal sealed class AppWindow : IDisposable
{
    private readonly string _root;
    private readonly bool _ownsRoot;

    /// <param name="root">The folder of the data and cache; a fresh one, removed at the end, by default (a second start passes the first's).</param>
    /// <param name="remoteConfig">The remote-configuration document the device fetches, as --remote-config names it; the run is then offline.</param>
    /// <param name="publisher">With <paramref name="remoteConfig"/>: the publisher service the run talks to (as --publisher URL), instead of none.</param>
    public AppWindow(string? root = null, string? remoteConfig = null, string? publisher = null)
    {
        _ownsRoot = root is null;
        _root = root ?? Path.Combine(Path.GetTempPath(), "driftwell-app-window-" + Guid.NewGuid().ToString("N"));
        var paths = ApplicationPaths.Default(AppRunner.ProductName) with
        {
            PersistentDataPath = Path.Combine(_root, "data"),
            CachePath = Path.Combine(_root, "cache"),
        };
        var settings = new EngineSettings { Title = AppRunner.ProductName, Paths = paths, Seed = 11 };
        Backend = new RaylibBackend();
        Backend.Open(settings);
        Engine = new GameEngine(settings, Backend);
        Engine.Log.ToConsole = false;
        Engine.Log.AddListener(e => { lock (_lines) _lines.Add(e.Message); });
        AppRunner.UseVideoDecoder(Engine);
        Device = new DesktopDevice(Engine);
        DesktopDevice.Install(Device);
        SeededGuid.Reseed(settings.Seed);
        var folder = Path.Combine(paths.PersistentDataPath, AdvertisingSettings.DeviceFolderName);
        DeviceProfile.LoadOrCreate(folder, Engine.Log).ApplyTo(Device, folder, settings.Seed);
        LimitAdTrackingKey.Install(Device);
        if (remoteConfig is not null)
        {
            _publisher = EmbeddedPublisher.Start(publisher ?? EmbeddedPublisher.Off, replay: false, paths.PersistentDataPath, Engine.Log);
            DeviceLibraries.Configure(Device, folder, remoteConfig, _publisher);
        }
        FrameworkStartup.Start(Engine, developmentBuild: true);
        PurchaseHandoff.Create(Engine, DesktopStore.For(Device));
        Game = DriftwellScene.Load(Engine);
        Input = XTestInput.Open();
        // The keyboard follows the pointer without a window manager: over the window, the keys are its.
        Input.MoveTo(Rl.GetWindowPosition() + new Vector2(4f, 4f));
    }

    private readonly List<string> _lines = new();
    private readonly EmbeddedPublisher? _publisher;

    public RaylibBackend Backend { get; }

    public GameEngine Engine { get; }

    public DesktopDevice Device { get; }

    public DriftwellGame Game { get; }

    public XTestInput Input { get; }

    public string Root => _root;

    public string DataDir => Path.Combine(_root, "data");

    public string Shot => Path.Combine(_root, "shot.png");

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after one; fails, saying <paramref name="what"/>, after five seconds' worth.</summary>
    public void FramesUntil(Func<bool> condition, string what)
    {
        for (var i = 0; i < 300; i++)
        {
            Engine.RunFrame();
            if (condition()) return;
        }
        Assert.Fail($"{what} did not happen in 300 frames. Log:\n{string.Join('\n', Lines)}");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after one; fails, saying <paramref name="what"/>, after <paramref name="seconds"/> of real time.</summary>
    public void SecondsUntil(Func<bool> condition, float seconds, string what)
    {
        var until = Engine.Time.RealtimeSinceStartup + seconds;
        while (Engine.Time.RealtimeSinceStartup < until)
        {
            Engine.RunFrame();
            if (condition()) return;
        }
        Assert.Fail($"{what} did not happen in {seconds} s. Log:\n{string.Join('\n', Lines)}");
    }

    /// <summary>A click of the mouse at a point of the canvas, as the X server sends it.</summary>
    public void Click(Vector2 canvas)
    {
        Input.MoveTo(Rl.GetWindowPosition() + canvas);
        Engine.RunFrame();
        Input.Button(down: true);
        Input.Button(down: false);
    }

    /// <summary>A press of a letter key, held over a few frames as a finger holds it.</summary>
    public void PressKey(char letter)
    {
        Input.Key(letter, down: true);
        for (var i = 0; i < 3; i++) Engine.RunFrame();
        Input.Key(letter, down: false);
        Engine.RunFrame();
    }

    public Color Pixel(Vector2 at) => Screenshot().GetPixel((int)at.X, (int)at.Y);

    /// <summary>The window's frame now, saved to <see cref="Shot"/> and read back.</summary>
    public Texture Screenshot()
    {
        Backend.SaveScreenshot(Shot);
        var shot = new Texture(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(Shot), out var error), error);
        return shot;
    }

    public void AssertNear(Color expected, Vector2 at, string what)
    {
        var actual = Pixel(at);
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.06f && MathF.Abs(expected.G - actual.G) < 0.06f && MathF.Abs(expected.B - actual.B) < 0.06f,
            $"{what}: expected about {expected}, the window shows {actual}");
    }

    public void Dispose()
    {
        Input.Dispose();
        Engine.Quit();
        Core.Deinitialize();
        Device.Dispose();
        Engine.Dispose();
        Backend.Dispose();
        // An offline run emptied the publisher's address for everything after it in this process.
        if (_publisher is not null) Velmora.Config.ServiceAddresses.Publisher = Velmora.Config.ServiceAddresses.DefaultPublisher;
        if (_ownsRoot) DeleteFolder(_root);
    }

    public static void DeleteFolder(string root)
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
