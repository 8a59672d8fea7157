using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

/// <summary>The audio backend against a real (null) ALSA device: sources map to native sounds that start, stop and go away.</summary>
public sealed class AudioBackendTests
{
    [AudioFact]
    public void SourcesStartStopRestartAndFreeTheirVoices()
    {
        using var home = new TempFolder();
        NullSoundDevice.Install(home.Path);
        var host = new HeadlessHost();
        using var backend = RaylibAudioBackend.Start(host.World.Log);
        Assert.True(backend.IsReady, "the null device did not open");
        Assert.DoesNotContain(host.LogLines, l => l.Message == RaylibAudioBackend.SilentMessage);
        host.World.AddSystem(backend);

        var speaker = host.World.CreateObject("Speaker");
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = Synth.Tone("long", 440f, 5f);
        host.Step();
        Assert.Equal(0, backend.VoiceCount);

        source.Play();
        host.Step();
        Assert.True(backend.IsSounding(source));

        source.Stop();
        host.Step();
        Assert.False(backend.IsSounding(source));

        source.Play();
        source.Mute = true;
        host.Step();
        Assert.True(backend.IsSounding(source));

        // A second source on the same clip has a voice of its own.
        var other = host.World.CreateObject("Other").AddComponent<AudioSource>();
        other.Clip = source.Clip;
        other.Play();
        host.Step();
        Assert.Equal(2, backend.VoiceCount);
        Assert.True(backend.IsSounding(other));

        host.World.Destroy(speaker);
        host.Step(2);
        Assert.Equal(1, backend.VoiceCount);
    }
}
