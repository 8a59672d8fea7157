using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// Reads WAV and OGG files into clips (mono float samples at the file's rate). Decoding needs no
/// sound device. A file that is missing or cannot be decoded logs an error and gives null.
/// </summary>
internal static unsafe class AudioFileLoader
{
    public static AudioClip? Load(string name, string path, Log log)
    {
        string extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".wav" or ".ogg"))
        {
            log.Error($"Sound '{name}': {path} is not a WAV or OGG file");
            return null;
        }

        if (!File.Exists(path))
        {
            log.Error($"Sound '{name}': {path} is missing");
            return null;
        }

        var wave = Raylib.LoadWave(path);
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.SampleCount == 0)
            {
                log.Error($"Sound '{name}': {path} could not be decoded");
                return null;
            }

            int frames = (int)wave.SampleCount;
            int channels = (int)wave.Channels;
            float* samples = Raylib.LoadWaveSamples(wave);
            try
            {
                // Channels are interleaved; the game's sources are mono, so they are averaged.
                var mono = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0f;
                    for (int c = 0; c < channels; c++)
                    {
                        sum += samples[(f * channels) + c];
                    }

                    mono[f] = sum / channels;
                }

                return new AudioClip(name, mono, (int)wave.SampleRate);
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>Writes a clip as a 16-bit mono WAV file.</summary>
    public static bool SaveWav(AudioClip clip, string path)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        }

        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return Raylib.ExportWave(wave, path);
        }
    }
}
