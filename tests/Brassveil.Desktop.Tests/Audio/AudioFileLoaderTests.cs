/*
 * Checks the WAV round trip through SaveWav and Load, and that input Load cannot use gives null
 * and one logged error instead of an exception.
 */
using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

public sealed class AudioFileLoaderTests
{
    [Fact]
    public void AWavFileReadsBackAsTheClipThatWroteIt()
    {
        using var temp = new TempFolder();
        var clip = Synth.Tone("beep", 660f, 0.2f, Waveform.Triangle, Envelope.Pluck, 0.8f);
        string path = temp.File("beep.wav");
        Assert.True(AudioFileLoader.SaveWav(clip, path));

        var log = new Log();
        var loaded = AudioFileLoader.Load("beep", path, log);
        Assert.NotNull(loaded);
        Assert.Equal(clip.SampleRate, loaded.SampleRate);
        Assert.Equal(clip.Samples.Length, loaded.Samples.Length);
        // Every 97th sample is compared, which covers the clip from start to end cheaply; the
        // tolerance lets the stored form round a value slightly.
        for (int i = 0; i < clip.Samples.Length; i += 97)
        {
            Assert.True(MathF.Abs(clip.Samples[i] - loaded.Samples[i]) < 0.001f, $"sample {i}: {clip.Samples[i]} became {loaded.Samples[i]}");
        }
    }

    [Theory]
    [InlineData("missing.wav", null)]
    [InlineData("noise.wav", "this is not a sound")]
    [InlineData("song.mp3", "ID3")]
    public void ABadFileIsALoggedErrorAndNoClip(string file, string? content)
    {
        using var temp = new TempFolder();
        // A null content leaves the file unwritten, so that row tests an absent path; the other
        // rows give Load a file that exists but holds no playable sound.
        if (content is not null)
        {
            File.WriteAllText(temp.File(file), content);
        }

        var log = new Log();
        var recorder = new LogRecorder(log);
        Assert.Null(AudioFileLoader.Load("x", temp.File(file), log));
        Assert.Single(recorder.Errors);
    }
}
