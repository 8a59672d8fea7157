/*
 * Checks the clips Synth generates by measuring their samples: length, peak, pitch, silent ends
 * and the -1 to 1 range of a mix. The envelope is also tested alone through LevelAt, which takes a
 * time and the sound's whole length. No sound device is involved.
 */
using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

public sealed class SynthTests
{
    [Fact]
    public void AToneLastsItsLengthPeaksAtItsVolumeAndEndsSilent()
    {
        var clip = Synth.Tone("a", 440f, 0.25f, Waveform.Sine, Envelope.Flat, 0.5f);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.Equal(0.25f, clip.Length, 3);
        float peak = clip.Samples.Max(MathF.Abs);
        // The samples need not land exactly on the sine's crest, so the peak may fall a little
        // short of the volume but must not pass it.
        Assert.InRange(peak, 0.48f, 0.5f);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1], 3);
    }

    [Fact]
    public void AToneHasItsPitch()
    {
        // A 100 Hz sine crosses zero upward 100 times a second.
        var clip = Synth.Tone("a", 100f, 1f, Waveform.Sine, Envelope.Flat, 1f);
        int upward = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
        {
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f)
            {
                upward++;
            }
        }

        // The rise at the very first sample has no negative sample before it and is not counted,
        // which leaves about 99 of the 100 cycles.
        Assert.InRange(upward, 98, 100);
    }

    /// <summary>
    /// The sound lasts 1 s, so the 0.2 s release starts at 0.8 from the sustain level 0.5; at 0.9
    /// half of it is gone, which gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)] // half way up the attack
    [InlineData(0.1f, 1f)]
    [InlineData(0.15f, 0.75f)] // half way down the decay to 0.5
    [InlineData(0.5f, 0.5f)] // sustain
    [InlineData(0.9f, 0.25f)] // half way through the release
    [InlineData(1f, 0f)]
    public void TheEnvelopeRisesFallsHoldsAndFades(float t, float level) =>
        Assert.Equal(level, new Envelope(0.1f, 0.1f, 0.5f, 0.2f).LevelAt(t, 1f), 3);

    [Fact]
    public void AnEnvelopeLongerThanTheSoundStillRisesAndFalls()
    {
        // Attack and release ask for 2 s of a 0.1 s sound. Unfitted, the attack would have reached
        // only 0.05 at the middle, where full level is expected.
        var env = new Envelope(1f, 0f, 1f, 1f);
        Assert.Equal(1f, env.LevelAt(0.05f, 0.1f), 2);
        Assert.True(env.LevelAt(0.09f, 0.1f) < 0.25f);
    }

    [Fact]
    public void NoiseRepeatsWithItsSeedAndSequenceAndMixCombine()
    {
        var a = Synth.Noise("n", 0.1f, seed: 4);
        Assert.Equal(a.Samples, Synth.Noise("n", 0.1f, seed: 4).Samples);
        Assert.NotEqual(a.Samples, Synth.Noise("n", 0.1f, seed: 5).Samples);

        var tone = Synth.Tone("t", 300f, 0.2f, volume: 0.9f);
        Assert.Equal(a.Samples.Length + tone.Samples.Length, Synth.Sequence("s", a, tone).Samples.Length);
        // Two tones at volume 0.9 could add up to 1.8, so the range check below shows that Mix
        // keeps its result within bounds.
        var mix = Synth.Mix("m", tone, tone);
        Assert.Equal(tone.Samples.Length, mix.Samples.Length);
        Assert.All(mix.Samples, s => Assert.InRange(s, -1f, 1f));
    }

    /// <summary>
    /// NaN needs its own row because it fails every ordered comparison: a plain "seconds &lt;= 0"
    /// test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ASoundWithoutLengthIsRefused(float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("x", 440f, seconds));
}
