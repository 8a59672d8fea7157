using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Gives the audio source beside it a looping tune made in code: the authored notes, each plucked
/// for <c>noteSeconds</c>, one after another. The arena's music is a slow arpeggio that can play for
/// an hour without wearing on the ear.
/// </summary>
[RequiresComponent(typeof(AudioSource))]
public sealed class MelodyClip : Component
{
    /// <summary>Pitches in hertz, in playing order; 0 is a rest.</summary>
    [Setting]
    private float[] notes = [];

    /// <summary>Length of each note, seconds at pitch 1.</summary>
    [Setting]
    private float noteSeconds = 0.25f;

    [Setting]
    private float volume = 0.15f;

    [Setting]
    private Waveform waveform = Waveform.Triangle;

    protected override void OnCreated()
    {
        var source = GetComponent<AudioSource>();
        if (source is null || notes.Length == 0)
        {
            Log.Error("MelodyClip needs an AudioSource and at least one note", SceneObject);
            return;
        }

        string name = SceneObject.Name;
        float seconds = Math.Clamp(noteSeconds, 0.02f, 4f);
        float[] tune = notes;
        source.Clip = SynthesizedClips.Get(new TuneKey(name, seconds, waveform, volume, tune), () =>
        {
            var soft = new Envelope(0.01f, seconds * 0.6f, 0.25f, seconds * 0.3f);
            var parts = new AudioClip[tune.Length];
            for (int i = 0; i < tune.Length; i++)
            {
                parts[i] = Synth.Tone(name, Math.Max(0f, tune[i]), seconds, waveform, soft, tune[i] > 0f ? volume : 0f);
            }

            return Synth.Sequence(name, parts);
        });
    }

    /// <summary>A tune's settings, equal when its notes are.</summary>
    private sealed record TuneKey(string Name, float Seconds, Waveform Waveform, float Volume, float[] Notes)
    {
        public bool Equals(TuneKey? other) =>
            other is not null && Name == other.Name && Seconds.Equals(other.Seconds) && Waveform == other.Waveform
            && Volume.Equals(other.Volume) && Notes.AsSpan().SequenceEqual(other.Notes);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(Name);
            hash.Add(Seconds);
            hash.Add(Waveform);
            hash.Add(Volume);
            foreach (float note in Notes)
            {
                hash.Add(note);
            }

            return hash.ToHashCode();
        }
    }
}
