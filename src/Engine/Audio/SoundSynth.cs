namespace Driftwell.Engine.Audio;

/// <summary>
/// Makes every sound of the game from plain oscillators and envelopes: 16-bit mono PCM at
/// <see cref="SampleRate"/>. Nothing is read from a file, and the same call always gives the same samples
/// (noise comes from a fixed-seed generator), so the game sounds the same on every machine.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Bars of the music loop, four beats each.</summary>
    public const int MusicBars = 4;

    /// <summary>Beats per minute of the music loop.</summary>
    public const int MusicTempo = 96;

    /// <summary>Loudest point of any effect, as a share of full scale: head-room against clipping.</summary>
    public const float EffectPeak = 0.7f;

    /// <summary>Loudest point of the music, as a share of full scale: it sits under the effects.</summary>
    public const float MusicPeak = 0.22f;

    // Ramp at both ends of every buffer, so starting or looping one never clicks.
    private const float EdgeSeconds = 0.004f;

    private static readonly float[] Scale = [261.63f, 293.66f, 329.63f, 392.00f, 440.00f, 523.25f, 587.33f, 659.25f];

    // Scale steps of the melody, one per beat; the bass holds each bar's root.
    private static readonly int[] Melody = [0, 2, 4, 2, 3, 4, 5, 4, 2, 1, 3, 2, 0, 2, 1, -1];
    private static readonly float[] BassRoots = [130.81f, 110.00f, 98.00f, 130.81f];

    /// <summary>Seconds each effect lasts.</summary>
    public static float DurationOf(SoundId sound) => sound switch
    {
        SoundId.Start => 0.45f,
        SoundId.NetLaid => 0.22f,
        SoundId.Capture => 0.5f,
        SoundId.Refusal => 0.35f,
        SoundId.Sale => 0.6f,
        SoundId.Purchase => 0.4f,
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "There is no such sound."),
    };

    /// <summary>Length of the music loop in samples: whole beats, so it repeats in time.</summary>
    public static int MusicLength => MusicBars * 4 * SamplesPerBeat;

    private static int SamplesPerBeat => SampleRate * 60 / MusicTempo;

    /// <summary>The samples of one effect.</summary>
    public static short[] Effect(SoundId sound)
    {
        var buffer = new float[SamplesOf(DurationOf(sound))];
        switch (sound)
        {
            case SoundId.Start:
                // A rising call: two notes a fifth apart.
                Tone(buffer, 0f, 523.25f, 0.25f, 1f, 6f);
                Tone(buffer, 0.12f, 783.99f, 0.33f, 1f, 5f);
                break;
            case SoundId.NetLaid:
                // A short swish of rope on water: noise with a rising, falling swell.
                Noise(buffer, 0.6f, 7);
                Tone(buffer, 0f, 196f, 0.22f, 0.35f, 12f);
                break;
            case SoundId.Capture:
                // Up an arpeggio: something good came aboard.
                Tone(buffer, 0f, 659.25f, 0.2f, 1f, 8f);
                Tone(buffer, 0.09f, 783.99f, 0.2f, 1f, 8f);
                Tone(buffer, 0.18f, 1046.5f, 0.32f, 1f, 6f);
                break;
            case SoundId.Refusal:
                // Two low, dull notes going down.
                Buzz(buffer, 0f, 233.08f, 0.16f);
                Buzz(buffer, 0.16f, 174.61f, 0.19f);
                break;
            case SoundId.Sale:
                // Coins: two bright pings.
                Tone(buffer, 0f, 987.77f, 0.3f, 1f, 9f);
                Tone(buffer, 0.13f, 1318.5f, 0.47f, 1f, 7f);
                break;
            case SoundId.Purchase:
                // A plucked major chord.
                Tone(buffer, 0f, 392.00f, 0.4f, 0.8f, 7f);
                Tone(buffer, 0.02f, 493.88f, 0.38f, 0.8f, 7f);
                Tone(buffer, 0.04f, 587.33f, 0.36f, 0.8f, 7f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(sound), sound, "There is no such sound.");
        }
        return ToPcm(buffer, EffectPeak);
    }

    /// <summary>The music: a soft pentatonic tune over a bass, <see cref="MusicLength"/> samples that loop.</summary>
    public static short[] MusicLoop()
    {
        var buffer = new float[MusicLength];
        var beat = 60f / MusicTempo;
        for (var i = 0; i < Melody.Length; i++)
        {
            if (Melody[i] < 0) continue;
            // Each note dies away inside its beat and a half, well before the loop ends and starts over.
            Tone(buffer, i * beat, Scale[Melody[i]], beat * 1.5f, 0.8f, 3f);
        }
        for (var bar = 0; bar < MusicBars; bar++)
            Tone(buffer, bar * 4 * beat, BassRoots[bar], 4 * beat, 0.6f, 1.2f);
        return ToPcm(buffer, MusicPeak);
    }

    private static int SamplesOf(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Adds a sine with a touch of its octave, a quick attack and an exponential fall.</summary>
    private static void Tone(float[] buffer, float at, float frequency, float seconds, float level, float fall)
    {
        var start = SamplesOf(at);
        var count = Math.Min(SamplesOf(seconds), buffer.Length - start);
        var step = 2f * MathF.PI * frequency / SampleRate;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var wave = MathF.Sin(step * i) + 0.25f * MathF.Sin(2f * step * i);
            buffer[start + i] += level * wave * Envelope(i, count) * MathF.Exp(-fall * t);
        }
    }

    /// <summary>Adds a soft square (odd harmonics only), for the dull notes of a refusal.</summary>
    private static void Buzz(float[] buffer, float at, float frequency, float seconds)
    {
        var start = SamplesOf(at);
        var count = Math.Min(SamplesOf(seconds), buffer.Length - start);
        var step = 2f * MathF.PI * frequency / SampleRate;
        for (var i = 0; i < count; i++)
        {
            var wave = MathF.Sin(step * i) + MathF.Sin(3f * step * i) / 3f + MathF.Sin(5f * step * i) / 5f;
            buffer[start + i] += wave * Envelope(i, count) * (1f - 0.5f * i / count);
        }
    }

    /// <summary>Adds white noise (xorshift, fixed seed) under a swell that rises then falls.</summary>
    private static void Noise(float[] buffer, float level, uint seed)
    {
        var state = seed;
        var previous = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            // One pole of low-pass takes the hiss off.
            previous += 0.3f * (white - previous);
            var swell = MathF.Sin(MathF.PI * i / buffer.Length);
            buffer[i] += level * previous * swell;
        }
    }

    /// <summary>Zero at both ends, one in between, with short linear ramps.</summary>
    private static float Envelope(int i, int count)
    {
        var edge = Math.Max(1, SamplesOf(EdgeSeconds));
        if (i < edge) return (float)i / edge;
        var left = count - 1 - i;
        return left < edge ? (float)left / edge : 1f;
    }

    /// <summary>Scales the mix so its loudest sample is <paramref name="peak"/> of full scale, then rounds to 16 bits.</summary>
    private static short[] ToPcm(float[] buffer, float peak)
    {
        var loudest = 0f;
        foreach (var v in buffer) loudest = MathF.Max(loudest, MathF.Abs(v));
        var gain = loudest > 0f ? peak / loudest : 0f;
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(buffer[i] * gain * short.MaxValue), -short.MaxValue, short.MaxValue);
        return pcm;
    }
}
