using Driftwell.Engine.Audio;

namespace Driftwell.Engine.Platform;

/// <summary>The output of a back-end that brings none of its own: plays nothing and says nothing.</summary>
internal sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    private SilentAudioOutput() { }

    public bool IsAudible => false;

    public void Open(EngineLog log) { }

    public void Play(SoundId sound) { }

    public void SetMusic(bool playing) { }

    public void Update() { }
}
