using Driftwell.Engine.Platform;

namespace Driftwell.Engine.Audio;

/// <summary>
/// The engine's sound: game code asks for effects and the music here and never sees the back-end's output.
/// The mute setting is stored under <see cref="MutedKey"/> and read back at the first frame; the mute key
/// (M in a window) turns it over. A muted engine passes nothing on, and its music stays off; so does
/// the music of an application in the background, as a phone's would.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The stored preference: 1 while the sound is off.</summary>
    public const string MutedKey = "soundMuted";

    private readonly GameEngine _engine;
    private bool _started;
    private bool _muted;
    private bool _musicWanted;
    private bool _paused;

    internal AudioSystem(GameEngine engine) => _engine = engine;

    private IAudioOutput Output => _engine.Backend.Audio;

    /// <summary>True while the sound is off; setting it stores the choice for the next start.</summary>
    public bool Muted
    {
        get
        {
            Start();
            return _muted;
        }
        set
        {
            Start();
            if (value == _muted) return;
            _muted = value;
            ApplyMusic();
            var prefs = _engine.Prefs;
            prefs.SetInt(MutedKey, value ? 1 : 0);
            prefs.Save();
        }
    }

    /// <summary>Whether the music loop was asked for (it sounds only while not muted).</summary>
    public bool MusicRequested => _musicWanted;

    /// <summary>Plays <paramref name="sound"/> unless muted. Allocates nothing.</summary>
    public void Play(SoundId sound)
    {
        Start();
        if (!_muted) Output.Play(sound);
    }

    /// <summary>Starts the quiet music loop (or, while muted, notes that it is wanted).</summary>
    public void PlayMusic() => SetMusic(true);

    public void StopMusic() => SetMusic(false);

    private void SetMusic(bool wanted)
    {
        Start();
        _musicWanted = wanted;
        ApplyMusic();
    }

    /// <summary>The application went to the background or came back: the music waits meanwhile.</summary>
    internal void SetPaused(bool paused)
    {
        Start();
        _paused = paused;
        ApplyMusic();
    }

    private void ApplyMusic() => Output.SetMusic(_musicWanted && !_muted && !_paused);

    /// <summary>Once per frame, after the back-end polled the input: the mute key, then the music's feed.</summary>
    internal void BeginFrame(InputState input)
    {
        Start();
        if (input.MuteKeyPressed) Muted = !_muted;
        Output.Update();
    }

    // Opening waits for the first use: an engine that never runs a frame touches neither device nor store.
    private void Start()
    {
        if (_started) return;
        _started = true;
        Output.Open(_engine.Log);
        _muted = ReadStoredMute();
    }

    private bool ReadStoredMute()
    {
        var prefs = _engine.Prefs;
        if (!prefs.HasKey(MutedKey)) return false;
        var stored = prefs.GetInt(MutedKey, -1);
        if (stored is 0 or 1) return stored == 1;
        // Only this code writes the key; anything else is an edited or broken store.
        _engine.Log.Warning($"Stored value {MutedKey}={stored} is neither 0 nor 1; the sound stays on.");
        return false;
    }
}
