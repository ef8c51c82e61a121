using Driftwell.Engine.Audio;
using Driftwell.Engine.Platform;
using Driftwell.Engine.Platform.Raylib;

namespace Driftwell.Engine.Tests.Platform.Raylib;

/// <summary>The window's sound on a machine that may have no audio device (CI, Xvfb): silence, one line, no error.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioTests
{
    [WindowFact]
    public void WindowWithoutDevice_RunsSilent_AndSaysSoOnceInTheLog()
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-audio-" + Guid.NewGuid().ToString("N"));
        var backend = new RaylibBackend();
        var lines = new List<LogEntry>();
        try
        {
            for (var window = 1; window <= 2; window++)
            {
                var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root) };
                backend.Open(settings);
                using (var engine = new GameEngine(settings, backend))
                {
                    engine.Log.ToConsole = false;
                    engine.Log.AddListener(lines.Add);
                    engine.Audio.PlayMusic();
                    for (var i = 0; i < 5; i++)
                    {
                        foreach (var sound in Enum.GetValues<SoundId>()) engine.Audio.Play(sound);
                        engine.RunFrame();
                    }
                    // The mute key, both ways, with the device there or not.
                    engine.Audio.Muted = true;
                    engine.RunFrame();
                    engine.Audio.Muted = false;
                    engine.RunFrame();
                }
                var said = lines.Count(l => l.Message == RaylibAudioOutput.NoDeviceMessage);
                // One line per window opened when there is no device; none when there is one.
                Assert.Equal(backend.Audio.IsAudible ? 0 : window, said);
                Assert.DoesNotContain(lines, l => l.Level >= LogLevel.Warning);
                backend.Dispose();
                Assert.False(backend.Audio.IsAudible);
            }
        }
        finally
        {
            backend.Dispose();
        }
    }

    [WindowFact]
    public void MKey_InTheWindow_TurnsTheStoredSoundOffAndOn()
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-audio-" + Guid.NewGuid().ToString("N"));
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root) };
        using var backend = new RaylibBackend();
        backend.Open(settings);
        using var engine = new GameEngine(settings, backend);
        engine.Log.ToConsole = false;
        using var keys = XTestInput.Open();
        var corner = Raylib_cs.Raylib.GetWindowPosition();
        keys.MoveTo(corner + new System.Numerics.Vector2(100, 100));
        for (var i = 0; i < 5; i++) engine.RunFrame();

        foreach (var muted in new[] { true, false })
        {
            // Held over a few frames, as a finger holds a key; Raylib sees the state at each poll.
            keys.Key('m', down: true);
            for (var i = 0; i < 30 && engine.Audio.Muted != muted; i++) engine.RunFrame();
            Assert.Equal(muted, engine.Audio.Muted);
            // One press, one turn: holding the key does not flip it back and forth, nor does letting go.
            for (var i = 0; i < 6; i++)
            {
                if (i == 3) keys.Key('m', down: false);
                engine.RunFrame();
                Assert.Equal(muted, engine.Audio.Muted);
            }
            Assert.Equal(muted ? 1 : 0, engine.Prefs.GetInt(AudioSystem.MutedKey, -1));
        }
    }
}
