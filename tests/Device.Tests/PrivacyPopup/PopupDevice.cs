/*
 * Builds the headless scene that the popup tests share: engine, device, link recorder and
 * receiver, wired together in the constructor and torn down in Dispose.
 */
using Driftwell.Device.Links;
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Device.Tests.PrivacyPopup;

/// <summary>A headless engine with a device, a recording link opener and the framework's receiver in the scene, one frame run.</summary>
internal sealed class PopupDevice : IDisposable
{
    /// <summary>
    /// A fresh name for each instance keeps tests that run at the same time out of each other's
    /// files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-popup-tests", Guid.NewGuid().ToString("N"));

    public PopupDevice()
    {
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root) };
        Backend.Open(settings);
        Engine = new GameEngine(settings, Backend);
        Engine.Log.ToConsole = false;
        Device = new DesktopDevice(Engine);
        // Shared before any popup is shown, so that links go to the recorder and open no browser.
        Device.Shared(() => new DeviceLinks(Links));
        // The object must carry the name the popup sends its closing message to, or the receiver
        // would hear nothing.
        Receiver = Engine.CreateObject(Driftwell.Device.PrivacyPopup.PrivacyPopupModel.ReceiverName).AddComponent<PopupReceiver>();
        Engine.RunFrame();
    }

    public HeadlessBackend Backend { get; } = new();

    public GameEngine Engine { get; }

    public DesktopDevice Device { get; }

    public PopupReceiver Receiver { get; }

    public RecordingUrlOpener Links { get; } = new();

    public void Dispose()
    {
        // The device was built on the engine, so it goes first; the folder goes last, when neither
        // is using it any more.
        Device.Dispose();
        Engine.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
