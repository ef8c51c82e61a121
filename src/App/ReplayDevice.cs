using Driftwell.Device;
using Driftwell.Device.Profile;
using Driftwell.Engine;

namespace Driftwell.App;

/// <summary>
/// The device as every replay meets it, whatever the machine: the locale en_US (the desktop's locale
/// variables are not read), its folder in the replay's scratch data folder, and the Java side's answers
/// held for the main thread and given a fixed number of frames after each request, in request order;
/// the framework's network answers too.
/// </summary>
internal static class ReplayDevice
{
    public const string Locale = "en_US";

    /// <summary>Frames between a request to the device and its answer in a replay.</summary>
    public const int AnswerFrames = 2;

    /// <summary>The profile of a replay's device: the defaults with the locale en_US; the file in the data folder is not read.</summary>
    public static DeviceProfile Profile { get; } = DeviceProfile.Default with { Locale = Locale };

    /// <summary>Sets <paramref name="device"/> up for a replay; before anything posts an answer.</summary>
    public static void Prepare(DesktopDevice device, GameEngine engine)
    {
        device.JavaThread.HoldForFrames(engine, AnswerFrames);
        // The framework's network answers (the cross-promotion's service and downloads) likewise.
        Velmora.Web.ResponseRelease.HoldForFrames(engine, AnswerFrames);
    }
}
