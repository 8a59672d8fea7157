namespace Brassveil.Runtime;

/// <summary>Sound as mono 32-bit float samples; loaded from a WAV/OGG asset or synthesized in code.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}
