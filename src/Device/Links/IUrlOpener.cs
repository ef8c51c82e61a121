namespace Driftwell.Device.Links;

/// <summary>
/// Opens a link the way a phone hands it to its browser. One seam for every library of the device that
/// opens links: the desktop's opener in a window run, <see cref="RecordingUrlOpener"/> in headless runs
/// and tests, where nothing may start a browser.
/// </summary>
public interface IUrlOpener
{
    void Open(string url);
}
