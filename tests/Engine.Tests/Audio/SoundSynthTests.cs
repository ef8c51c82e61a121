using Driftwell.Engine.Audio;

namespace Driftwell.Engine.Tests.Audio;

/// <summary>The synthesised sounds: the same samples every time, the length asked for, loud enough, never clipped, no click at the ends.</summary>
public sealed class SoundSynthTests
{
    // About 1% of full scale: a buffer that starts or stops this close to zero does not click.
    private const int EdgeTolerance = 400;

    public static TheoryData<SoundId, float> Effects => new()
    {
        { SoundId.Start, 0.45f },
        { SoundId.NetLaid, 0.22f },
        { SoundId.Capture, 0.5f },
        { SoundId.Refusal, 0.35f },
        { SoundId.Sale, 0.6f },
        { SoundId.Purchase, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_IsDeterministic_OfItsLength_AndNeverClips(SoundId sound, float seconds)
    {
        var first = SoundSynth.Effect(sound);
        var second = SoundSynth.Effect(sound);

        Assert.Equal(first, second);
        Assert.Equal((int)MathF.Round(seconds * SoundSynth.SampleRate), first.Length);
        var peak = Peak(first);
        // Normalised to its peak: far from the rails, where clipping would flatten it, and not silent.
        Assert.InRange(peak, (int)(0.6f * short.MaxValue), (int)(SoundSynth.EffectPeak * short.MaxValue) + 1);
        Assert.InRange(Math.Abs((int)first[0]), 0, EdgeTolerance);
        Assert.InRange(Math.Abs((int)first[^1]), 0, EdgeTolerance);
    }

    [Fact]
    public void Effects_AreAllDifferent()
    {
        var all = Enum.GetValues<SoundId>().Select(SoundSynth.Effect).ToList();
        for (var a = 0; a < all.Count; a++)
            for (var b = a + 1; b < all.Count; b++)
                Assert.False(all[a].AsSpan().SequenceEqual(all[b]), $"{(SoundId)a} and {(SoundId)b} sound the same");
    }

    [Fact]
    public void MusicLoop_IsWholeBars_Quiet_AndJoinsWithoutAClick()
    {
        var music = SoundSynth.MusicLoop();

        Assert.Equal(music, SoundSynth.MusicLoop());
        var beat = SoundSynth.SampleRate * 60 / SoundSynth.MusicTempo;
        Assert.Equal(SoundSynth.MusicBars * 4 * beat, music.Length);
        // Under the effects, and clearly there.
        Assert.InRange(Peak(music), (int)(0.15f * short.MaxValue), (int)(SoundSynth.MusicPeak * short.MaxValue) + 1);
        // Looping puts the last sample next to the first: both near zero, and close to each other.
        Assert.InRange(Math.Abs((int)music[0]), 0, EdgeTolerance);
        Assert.InRange(Math.Abs((int)music[^1]), 0, EdgeTolerance);
    }

    [Fact]
    public void UnknownSound_IsRefusedWithItsValue()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Effect((SoundId)99));
        Assert.Equal(99, (int)(SoundId)e.ActualValue!);
    }

    private static int Peak(short[] pcm) => pcm.Max(s => Math.Abs((int)s));
}
