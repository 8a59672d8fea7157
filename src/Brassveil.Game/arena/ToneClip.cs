using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Gives the audio source beside it a clip synthesized from authored tone settings, so a scene's
/// sounds are written in the scene itself: a pitch gliding from <c>startHz</c> to <c>endHz</c> over
/// <c>seconds</c>, struck like a bell or held level for clips that loop.
/// </summary>
[RequiresComponent(typeof(AudioSource))]
public sealed class ToneClip : Component
{
    [Setting]
    private float startHz = 440f;

    [Setting]
    private float endHz = 440f;

    /// <summary>Length of the clip, seconds at pitch 1.</summary>
    [Setting]
    private float seconds = 0.15f;

    [Setting]
    private float volume = 0.4f;

    [Setting]
    private Waveform waveform = Waveform.Sine;

    /// <summary>A steady level instead of a ringing strike, for clips that loop (music, ticking).</summary>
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

        string name = SceneObject.Name;
        float length = Math.Clamp(seconds, 0.01f, 10f);
        var key = (name, startHz, endHz, length, waveform, sustain, volume);
        source.Clip = SynthesizedClips.Get(key, () => Synth.Sweep(name, startHz, endHz, length, waveform, sustain ? Envelope.Flat : Envelope.Pluck, volume));
    }
}
