using Rl = Raylib_cs.Raylib;
using Driftwell.Engine.Audio;
using Raylib_cs;

namespace Driftwell.Engine.Platform.Raylib;

/// <summary>
/// The window's sound, through Raylib's audio device: the effects are synthesised and loaded as sounds
/// when it opens, and the music loop is fed to an audio stream chunk by chunk from the main loop. Without
/// a device (no sound card, a CI machine, Xvfb) it stays silent and says so once.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>The line the log gets when there is no device to play on.</summary>
    public const string NoDeviceMessage = "No audio device could be opened; the game runs without sound.";

    // Frames per stream chunk: Raylib's sub-buffer is this size, so each update fills exactly one.
    private const int ChunkFrames = 4096;

    private const float MusicVolume = 0.6f;

    private readonly Sound[] _sounds = new Sound[Enum.GetValues<SoundId>().Length];
    private readonly short[] _chunk = new short[ChunkFrames];
    private short[] _music = [];
    private int _musicCursor;
    private AudioStream _stream;
    private bool _opened;
    private bool _playing;

    public bool IsAudible { get; private set; }

    public void Open(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (_opened) return;
        _opened = true;
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            log.Info(NoDeviceMessage);
            return;
        }
        IsAudible = true;
        foreach (var id in Enum.GetValues<SoundId>()) _sounds[(int)id] = Load(SoundSynth.Effect(id));
        _music = SoundSynth.MusicLoop();
        Rl.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Rl.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        Rl.SetAudioStreamVolume(_stream, MusicVolume);
    }

    public void Play(SoundId sound)
    {
        if (IsAudible) Rl.PlaySound(_sounds[(int)sound]);
    }

    public void SetMusic(bool playing)
    {
        if (!IsAudible || playing == _playing) return;
        _playing = playing;
        if (playing) Rl.PlayAudioStream(_stream);
        else Rl.PauseAudioStream(_stream);
    }

    public void Update()
    {
        if (!IsAudible || !_playing) return;
        // At most both halves of the stream's buffer want filling.
        for (var i = 0; i < 2 && Rl.IsAudioStreamProcessed(_stream); i++)
        {
            for (var f = 0; f < ChunkFrames; f++)
            {
                _chunk[f] = _music[_musicCursor];
                if (++_musicCursor == _music.Length) _musicCursor = 0;
            }
            fixed (short* data = _chunk) Rl.UpdateAudioStream(_stream, data, ChunkFrames);
        }
    }

    /// <summary>Unloads the sounds and closes the device; the output can be opened again afterwards.</summary>
    public void Close()
    {
        if (IsAudible)
        {
            foreach (var sound in _sounds) Rl.UnloadSound(sound);
            Rl.UnloadAudioStream(_stream);
            Rl.CloseAudioDevice();
        }
        Array.Clear(_sounds);
        _stream = default;
        _music = [];
        _musicCursor = 0;
        IsAudible = false;
        _playing = false;
        _opened = false;
    }

    private static Sound Load(short[] pcm)
    {
        fixed (short* data = pcm)
        {
            // Mono, so the count of samples is the count of frames. Raylib copies them into the sound,
            // so the array need not outlive this call.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return Rl.LoadSoundFromWave(wave);
        }
    }
}
