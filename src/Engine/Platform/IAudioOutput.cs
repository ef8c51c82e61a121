using Driftwell.Engine.Audio;

namespace Driftwell.Engine.Platform;

/// <summary>
/// Where the engine's sounds go: a back-end's speakers, or nowhere. The engine's <see cref="AudioSystem"/>
/// is its only caller, on the main thread; see README.md here for the contract.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True once <see cref="Open"/> found something that makes sound.</summary>
    bool IsAudible { get; }

    /// <summary>
    /// Gets ready to play, once per back-end opening (later calls do nothing). An output that cannot play
    /// says so in one line of <paramref name="log"/> and stays silent; it never throws for a missing device.
    /// </summary>
    void Open(EngineLog log);

    /// <summary>Starts the effect from its beginning. Must not allocate.</summary>
    void Play(SoundId sound);

    /// <summary>Starts or stops the music loop.</summary>
    void SetMusic(bool playing);

    /// <summary>Once per frame: keeps the music fed. Must not allocate.</summary>
    void Update();

    /// <summary>The output of a back-end that brings none of its own: plays nothing and says nothing.</summary>
    internal static IAudioOutput Silent { get; } = new SilentOutput();

    private sealed class SilentOutput : IAudioOutput
    {
        public bool IsAudible => false;

        public void Open(EngineLog log) { }

        public void Play(SoundId sound) { }

        public void SetMusic(bool playing) { }

        public void Update() { }
    }
}
