using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Gives the audio source beside it a clip made in code from authored tone settings, so a scene's
/// sounds are written in the scene itself: a pitch gliding from <c>startHz</c> to <c>endHz</c>,
/// fading out over <c>seconds</c>.
/// </summary>
public sealed class ToneClip : Component
{
    private const int SampleRate = 44100;

    [Setting]
    private float startHz = 440f;

    [Setting]
    private float endHz = 440f;

    /// <summary>Length of the clip, seconds at pitch 1.</summary>
    [Setting]
    private float seconds = 0.15f;

    [Setting]
    private float volume = 0.4f;

    /// <summary>A square wave sounds harder than the default sine: ticks and traps.</summary>
    [Setting]
    private bool square;

    /// <summary>A steady level instead of a fade, for clips that loop (music, ticking).</summary>
    [Setting]
    private bool sustain;

    protected override void OnCreated()
    {
        var source = GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Error("ToneClip needs an AudioSource on its object", SceneObject);
            return;
        }

        source.Clip = Make(SceneObject.Name);
    }

    private AudioClip Make(string name)
    {
        int count = Math.Max(1, (int)(Math.Clamp(seconds, 0.01f, 10f) * SampleRate));
        var samples = new float[count];
        float amplitude = Math.Clamp(volume, 0f, 1f);
        double phase = 0;
        double ratio = Math.Max(1f, endHz) / (double)Math.Max(1f, startHz);
        for (int i = 0; i < count; i++)
        {
            float progress = i / (float)count;
            double frequency = Math.Max(1f, startHz) * Math.Pow(ratio, progress);

            // 5 ms of attack keeps the start from clicking; the fade is exponential like a struck bell.
            float attack = Math.Min(1f, i / (0.005f * SampleRate));
            float level = sustain ? attack : attack * MathF.Exp(-4f * progress);
            double wave = Math.Sin(phase * Math.Tau);
            samples[i] = amplitude * level * (float)(square ? Math.Sign(wave) * 0.6 : wave);
            phase += frequency / SampleRate;
            phase -= Math.Floor(phase);
        }

        return new AudioClip(name, samples, SampleRate);
    }
}
