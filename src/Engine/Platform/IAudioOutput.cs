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
}
