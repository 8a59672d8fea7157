namespace Brassveil.Runtime;

/// <summary>
/// How loud a synthesized sound is over its length: it rises over <see cref="Attack"/> seconds,
/// falls to <see cref="Sustain"/> (0 to 1) over <see cref="Decay"/> seconds, holds, and fades to
/// silence over the last <see cref="Release"/> seconds. The last sample is always silent, so a clip never ends in a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short strike that rings down: bounces, taps.</summary>
    public static Envelope Pluck => new(0.004f, 0.08f, 0.35f, 0.06f);

    /// <summary>Full level with just enough fade at both ends to avoid clicks.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.01f);

    /// <summary>Level (0 to 1) at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float LevelAt(float t, float length)
    {
        if (length <= 0f || t < 0f || t >= length)
        {
            return 0f;
        }

        // Phases longer than the sound shrink together so it still rises and falls.
        float attack = Math.Max(0f, Attack);
        float decay = Math.Max(0f, Decay);
        float release = Math.Max(0f, Release);
        float total = attack + decay + release;
        if (total > length)
        {
            float k = length / total;
            attack *= k;
            decay *= k;
            release *= k;
        }

        float sustain = Math.Clamp(Sustain, 0f, 1f);
        float releaseStart = length - release;
        float level = t < attack ? t / attack
            : t < attack + decay ? 1f - ((1f - sustain) * (t - attack) / decay)
            : sustain;
        if (t >= releaseStart && release > 0f)
        {
            // Fade from wherever the level is when the release begins.
            float atRelease = releaseStart < attack ? releaseStart / attack
                : releaseStart < attack + decay ? 1f - ((1f - sustain) * (releaseStart - attack) / decay)
                : sustain;
            level = atRelease * (length - t) / release;
        }

        return level;
    }
}
