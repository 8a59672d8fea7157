using Brassveil.Runtime;

namespace Brassveil.Desktop.Tests;

/// <summary>
/// The audio backend against a real sound device (ALSA's null device): what a source does becomes
/// native starts, stops, volume and pitch. The null device plays faster than real time, so the
/// tests read what the backend did rather than whether a sound is still audible.
/// </summary>
public sealed class AudioBackendTests
{
    [AudioFact]
    public void SourcesStartRestartStopAndFreeTheirVoices()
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
        Assert.Null(backend.StateOf(source));

        source.Play();
        host.Step();
        Assert.Equal(new VoiceState(source.Clip, 1, 0, 1f, 1f), backend.StateOf(source));

        // Play again while playing: the clip starts over.
        source.Play();
        host.Step();
        Assert.Equal(2, backend.StateOf(source)!.Value.Starts);

        source.Stop();
        host.Step();
        Assert.Equal(1, backend.StateOf(source)!.Value.Stops);

        source.Mute = true;
        source.Pitch = -1.5f;
        source.Play();
        host.Step();
        Assert.Equal(new VoiceState(source.Clip, 3, 1, 0f, 1.5f), backend.StateOf(source));

        // A second source on the same clip has a voice of its own.
        var other = host.World.CreateObject("Other").AddComponent<AudioSource>();
        other.Clip = source.Clip;
        other.Volume = 0.25f;
        other.Play();
        host.Step();
        Assert.Equal(2, backend.VoiceCount);
        Assert.Equal(0.25f, backend.StateOf(other)!.Value.Volume);

        host.World.Destroy(speaker);
        host.Step(2);
        Assert.Equal(1, backend.VoiceCount);
        Assert.Null(backend.StateOf(source));
    }

    [AudioFact]
    public void ALoopingSourceIsStartedAgainWhenItsSoundEnds()
    {
        using var home = new TempFolder();
        NullSoundDevice.Install(home.Path);
        var host = new HeadlessHost();
        using var backend = RaylibAudioBackend.Start(host.World.Log);
        host.World.AddSystem(backend);
        var source = host.World.CreateObject("Loop").AddComponent<AudioSource>();
        source.Clip = Synth.Tone("short", 440f, 0.01f);
        source.Loop = true;
        source.Play();

        // The null device finishes a hundredth of a second quickly; each frame that finds it silent starts
        // it again. Its mixing thread may wait long on a loaded machine, so the bound is on the wall clock.
        bool restarted = false;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!restarted && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(5);
            restarted = backend.StateOf(source)?.Starts > 1;
        }

        Assert.True(restarted);
    }

    [AudioFact]
    public void ADeviceOpeningInTheBackgroundIsReadyForTheFirstSound()
    {
        using var home = new TempFolder();
        NullSoundDevice.Install(home.Path);
        var host = new HeadlessHost();
        using var backend = RaylibAudioBackend.Start(host.World.Log, inBackground: true);
        host.World.AddSystem(backend);
        var source = host.World.CreateObject("First").AddComponent<AudioSource>();
        source.Clip = Synth.Tone("first", 440f, 5f);
        source.Play();

        // No wait for the device before the first frame: the frame itself must find it open.
        host.Step();
        Assert.Equal(new VoiceState(source.Clip, 1, 0, 1f, 1f), backend.StateOf(source));
        Assert.DoesNotContain(host.LogLines, l => l.Message == RaylibAudioBackend.SilentMessage);
    }
}
