namespace Brassveil.Runtime;

/// <summary>
/// Makes the game's sounds in code: tones, pitch sweeps and noise bursts shaped by an envelope,
/// joined or layered into clips. Everything is mono at <see cref="SampleRate"/>; peaks stay within [-1, 1].
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A tone of one pitch (hertz) lasting <paramref name="seconds"/>, peaking at <paramref name="volume"/>.</summary>
    public static AudioClip Tone(string name, float frequencyHz, float seconds, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f) =>
        Sweep(name, frequencyHz, frequencyHz, seconds, waveform, envelope, volume);

    /// <summary>A tone whose pitch glides from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially, as the ear hears steps).</summary>
    public static AudioClip Sweep(string name, float startHz, float endHz, float seconds, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float volume = 0.5f)
    {
        var env = envelope ?? Envelope.Pluck;
        int count = SampleCount(seconds);
        var samples = new float[count];
        float amplitude = Math.Clamp(volume, 0f, 1f);
        double phase = 0;
        startHz = Math.Max(1f, startHz);
        endHz = Math.Max(1f, endHz);
        double ratio = endHz / (double)startHz;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            double frequency = startHz * Math.Pow(ratio, count <= 1 ? 0 : i / (double)(count - 1));
            samples[i] = amplitude * env.LevelAt(t, seconds) * Shape(waveform, phase);
            phase += frequency / SampleRate;
            phase -= Math.Floor(phase);
        }

        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// White noise through a one-pole low-pass: <paramref name="brightness"/> 1 leaves it hissing,
    /// small values make a thump. The same seed gives the same clip.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, Envelope? envelope = null, float volume = 0.5f, float brightness = 1f, int seed = 1)
    {
        var env = envelope ?? Envelope.Pluck;
        int count = SampleCount(seconds);
        var samples = new float[count];
        var random = new Random(seed);
        float amplitude = Math.Clamp(volume, 0f, 1f);
        float k = Math.Clamp(brightness, 0.001f, 1f);
        float filtered = 0f;
        for (int i = 0; i < count; i++)
        {
            float white = (float)((random.NextDouble() * 2.0) - 1.0);
            filtered += k * (white - filtered);
            samples[i] = amplitude * env.LevelAt(i / (float)SampleRate, seconds) * filtered;
        }

        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>The clips one after another.</summary>
    public static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        int total = 0;
        foreach (var p in parts)
        {
            RequireRate(p);
            total += p.Samples.Length;
        }

        var samples = new float[total];
        int at = 0;
        foreach (var p in parts)
        {
            p.Samples.CopyTo(samples, at);
            at += p.Samples.Length;
        }

        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>The clips layered from the same start, as long as the longest, clipped to [-1, 1].</summary>
    public static AudioClip Mix(string name, params AudioClip[] parts)
    {
        int length = 0;
        foreach (var p in parts)
        {
            RequireRate(p);
            length = Math.Max(length, p.Samples.Length);
        }

        var samples = new float[length];
        foreach (var p in parts)
        {
            for (int i = 0; i < p.Samples.Length; i++)
            {
                samples[i] += p.Samples[i];
            }
        }

        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private static int SampleCount(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? Math.Max(1, (int)MathF.Round(seconds * SampleRate)) : throw new ArgumentOutOfRangeException(nameof(seconds), "a sound lasts a positive, finite number of seconds");

    private static void RequireRate(AudioClip clip)
    {
        if (clip.SampleRate != SampleRate)
        {
            throw new ArgumentException($"clip '{clip.Name}' is at {clip.SampleRate} Hz; synthesized clips are at {SampleRate} Hz", nameof(clip));
        }
    }

    private static float Shape(Waveform waveform, double phase) => waveform switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase)),
        Waveform.Sawtooth => (float)((2 * phase) - 1),
        _ => MathF.Sin((float)(phase * Math.Tau)),
    };
}
