namespace Driftwell.Engine;

/// <summary>
/// What turns a video file into frames for <see cref="VideoPlayer"/>: chosen by the run (a decoder over
/// the machine's media library in a window, none headless). Opening may be slow and runs off the main
/// thread; frames are asked for on the main thread and must answer from what is already decoded.
/// </summary>
public interface IVideoDecoder
{
    /// <summary>False when this decoder decodes nothing (headless runs, no media library on the machine).</summary>
    bool CanDecode { get; }

    /// <summary>Opens <paramref name="path"/> for frames of <paramref name="width"/> x <paramref name="height"/>; null with the reason when it cannot.</summary>
    IVideoStream? Open(string path, int width, int height, out string? error);
}
