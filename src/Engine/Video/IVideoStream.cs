namespace Driftwell.Engine;

/// <summary>One opened clip: its length, and the frame at a time written into a buffer of the size asked at opening.</summary>
public interface IVideoStream : IDisposable
{
    /// <summary>The clip's length in seconds; the player takes the end of the clip from it.</summary>
    double Duration { get; }

    /// <summary>Writes the frame shown at <paramref name="seconds"/> into <paramref name="rgba"/>; false while it is not decoded yet.</summary>
    bool TryReadFrame(double seconds, Span<byte> rgba);
}
