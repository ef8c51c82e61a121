/*
 * Tests the engine's audio by what reaches the headless back-end, whose output records effects and
 * music instead of sounding them. Requests go in through Engine.Audio, while key presses and
 * background changes are set on the back-end and need a frame to take effect. The tests of stored
 * settings open two engines one after the other on the same root: the first must be closed before
 * the second reads what it left.
 */
using Driftwell.Engine.Audio;
using Driftwell.Engine.Platform;
using Driftwell.Testing;

namespace Driftwell.Engine.Tests.Audio;

/// <summary>The engine's sound on the headless back-end: silent and quiet in the log, but every request kept in order.</summary>
public sealed class AudioSystemTests
{
    [Fact]
    public void Headless_KeepsRequestsInOrder_AndWritesNoLine()
    {
        using var test = new TestEngine();
        var audio = test.Engine.Audio;
        audio.PlayMusic();
        audio.Play(SoundId.Start);
        test.Frames(3);
        audio.Play(SoundId.Capture);
        audio.Play(SoundId.Refusal);
        // Capture is requested twice, so an output that dropped repeated sounds would fail the
        // comparison.
        audio.Play(SoundId.Capture);
        test.Frames(3);

        Assert.Equal([SoundId.Start, SoundId.Capture, SoundId.Refusal, SoundId.Capture], test.Backend.Audio.Played);
        Assert.True(test.Backend.Audio.MusicPlaying);
        // Music counts as playing although nothing can be heard: the flag tells what was asked of
        // the output.
        Assert.False(test.Backend.Audio.IsAudible);
        Assert.Empty(test.Lines);
    }

    [Fact]
    public void Muted_PassesNothingOn_AndStopsTheMusicUntilUnmuted()
    {
        using var test = new TestEngine();
        var audio = test.Engine.Audio;
        var output = test.Backend.Audio;
        audio.PlayMusic();
        // No frame runs in this test, so muting has to act at once.
        audio.Muted = true;
        audio.Play(SoundId.Sale);
        Assert.Empty(output.Played);
        Assert.False(output.MusicPlaying);

        // The music resumes without another PlayMusic, because the request outlives the mute. The
        // Sale effect does not: only Purchase is recorded afterwards.
        audio.Muted = false;
        audio.Play(SoundId.Purchase);
        Assert.Equal([SoundId.Purchase], output.Played);
        Assert.True(output.MusicPlaying);
    }

    [Fact]
    public void Music_WaitsWhileTheApplicationIsInTheBackground()
    {
        using var test = new TestEngine();
        test.Engine.Audio.PlayMusic();
        test.Frames(1);
        // The change is noticed when a frame runs, so a frame follows each switch of the flag.
        test.Backend.IsPaused = true;
        test.Frames(1);
        Assert.False(test.Backend.Audio.MusicPlaying);
        test.Backend.IsPaused = false;
        test.Frames(1);
        Assert.True(test.Backend.Audio.MusicPlaying);
    }

    [Fact]
    public void MuteKey_TurnsTheSoundOverEachPress()
    {
        using var test = new TestEngine();
        var audio = test.Engine.Audio;
        test.Frames(1);
        test.Backend.PressMuteKey();
        test.Frames(1);
        Assert.True(audio.Muted);
        // The press lasts one frame: the next frame leaves it muted.
        test.Frames(1);
        Assert.True(audio.Muted);
        test.Backend.PressMuteKey();
        test.Frames(1);
        Assert.False(audio.Muted);
    }

    public static TheoryData<bool> MuteChoices => new() { true, false };

    [Theory]
    [MemberData(nameof(MuteChoices))]
    public void MuteChoice_IsStored_AndRestoredAfterARestart(bool muted)
    {
        string root;
        using (var first = new TestEngine())
        {
            root = first.Root;
            // Starts from the opposite value, so that one key press arrives at the wanted one. For
            // muted = true: set to false, press, and true is what must be stored.
            first.Engine.Audio.Muted = !muted;
            first.Frames(1);
            first.Backend.PressMuteKey();
            first.Frames(1);
            first.Close();

            // Declared inside the first engine's using block, so the first is disposed only after
            // the second has finished with the shared root.
            using var second = new TestEngine(root: root);
            Assert.Equal(muted, second.Engine.Audio.Muted);
            second.Engine.Audio.Play(SoundId.Start);
            // Shows that the restored value also governs playback: the muted engine passes on no
            // effect, the other passes on one.
            Assert.Equal(muted ? 0 : 1, second.Backend.Audio.Played.Count);
            second.Close();
        }
    }

    /// <summary>
    /// One row stores the right type with an unusable value, the other the wrong type. Wait makes
    /// sure the write has finished before the engine is closed.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>> BrokenStores => new()
    {
        { "a number out of range", p => p.SetInt(AudioSystem.MutedKey, 7).Wait() },
        { "text instead of a number", p => p.SetString(AudioSystem.MutedKey, "yes").Wait() },
    };

    [Theory]
    [MemberData(nameof(BrokenStores))]
    public void BrokenStoredMute_LeavesTheSoundOn_WithAWarning(string what, Action<PreferenceStore> spoil)
    {
        using var first = new TestEngine();
        spoil(first.Engine.Prefs);
        first.Close();

        using var second = new TestEngine(root: first.Root);
        Assert.False(second.Engine.Audio.Muted, what);
        // The warning must contain the preference key, so that the log tells which setting was
        // ignored.
        Assert.Contains(second.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(AudioSystem.MutedKey, StringComparison.Ordinal));
        second.Close();
    }

    [Fact]
    public void Recording_IsBounded_AndCountsWhatItCouldNotKeep()
    {
        using var test = new TestEngine();
        // Five more requests than fit: the recording stops growing at Capacity and the rest are
        // only counted.
        for (var i = 0; i < RecordingAudioOutput.Capacity + 5; i++) test.Engine.Audio.Play(SoundId.NetLaid);
        Assert.Equal(RecordingAudioOutput.Capacity, test.Backend.Audio.Played.Count);
        Assert.Equal(5, test.Backend.Audio.Dropped);
    }

    [Fact]
    public void Play_AllocatesNothing()
    {
        using var test = new TestEngine();
        var audio = test.Engine.Audio;
        // Played once before measuring, so that one-time costs of the first call are not counted.
        audio.Play(SoundId.Start);
        test.Backend.Audio.Clear();
        // Counts this thread only, so allocations made by other threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The remainder runs through the values 0 to 5 again and again; i = 7, for example, plays
        // the sound with value 1.
        for (var i = 0; i < 500; i++) audio.Play((SoundId)(i % 6));
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
