using Driftwell.Engine.Audio;

namespace Driftwell.Engine.Platform;

/// <summary>
/// The headless back-end's output: silent, loads nothing and writes no log line (a replay's dump carries
/// the log), but keeps the effects it was asked for, in order, so a test can check what a trip sounds like.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>Requests kept at most; later ones are only counted, so a long run cannot grow without end.</summary>
    public const int Capacity = 1024;

    // Made at its full size at once: recording a request never allocates inside a frame.
    private readonly List<SoundId> _played = new(Capacity);

    public bool IsAudible => false;

    /// <summary>The effects asked for so far, oldest first (the first <see cref="Capacity"/>).</summary>
    public IReadOnlyList<SoundId> Played => _played;

    /// <summary>Requests that came after the record was full.</summary>
    public int Dropped { get; private set; }

    /// <summary>Whether the music loop is on now.</summary>
    public bool MusicPlaying { get; private set; }

    public void Open(EngineLog log) { }

    public void Play(SoundId sound)
    {
        if (_played.Count < Capacity) _played.Add(sound);
        else Dropped++;
    }

    public void SetMusic(bool playing) => MusicPlaying = playing;

    public void Update() { }

    /// <summary>Forgets the requests so far.</summary>
    public void Clear()
    {
        _played.Clear();
        Dropped = 0;
    }
}
