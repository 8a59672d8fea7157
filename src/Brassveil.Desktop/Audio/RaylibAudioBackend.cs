using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// Makes audio sources heard. Each clip becomes one native sound; each source plays an alias of
/// it, so sources sharing a clip keep their own volume and pitch and can sound together. With no
/// sound device the backend stays silent after one information line; the game never notices.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IFrameSystem, IDisposable
{
    public const string SilentMessage = "No sound device is available: the game runs silent";

    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioSource, Voice> voices = [];
    private readonly List<AudioSource> gone = [];
    private int frame;
    private bool paused;
    private bool disposed;

    private RaylibAudioBackend(bool ready) => IsReady = ready;

    /// <summary>Whether a device was opened; when false nothing is played.</summary>
    public bool IsReady { get; }

    /// <summary>Sources with a native voice now.</summary>
    public int VoiceCount => voices.Count;

    public static RaylibAudioBackend Start(Log log)
    {
        bool ready = false;
        try
        {
            AlsaErrorSilencer.Install();

            // The native library warns on its own when there is no device; the host's one line says it.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }

        if (!ready)
        {
            log.Info(SilentMessage);
        }

        return new RaylibAudioBackend(ready);
    }

    /// <summary>What the backend has done with a source's native sound so far; null while it has no voice.</summary>
    public VoiceState? StateOf(AudioSource source) =>
        voices.TryGetValue(source, out var v) ? new VoiceState(v.Clip, v.Starts, v.Stops, v.Volume, v.Pitch) : null;

    public void Run(World world, FramePhase phase)
    {
        if (phase != FramePhase.Render || !IsReady || disposed)
        {
            return;
        }

        if (world.AudioListener.Paused != paused)
        {
            paused = world.AudioListener.Paused;
            foreach (var voice in voices.Values)
            {
                if (paused)
                {
                    Raylib.PauseSound(voice.Sound);
                }
                else
                {
                    Raylib.ResumeSound(voice.Sound);
                }
            }
        }

        // While paused nothing starts or stops; the sources are seen again on the first frame after.
        if (paused)
        {
            return;
        }

        frame++;
        var live = world.Lifecycle.Live;
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i] is AudioSource source && !source.IsDestroyed)
            {
                Sync(source);
            }
        }

        // Sources destroyed or unloaded since the last frame fall silent and free their voice.
        foreach (var (source, voice) in voices)
        {
            if (voice.SeenFrame != frame)
            {
                gone.Add(source);
            }
        }

        foreach (var source in gone)
        {
            Release(voices[source]);
            voices.Remove(source);
        }

        gone.Clear();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!IsReady)
        {
            return;
        }

        foreach (var voice in voices.Values)
        {
            Release(voice);
        }

        voices.Clear();
        foreach (var sound in sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private void Sync(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice))
        {
            if (!source.IsPlaying)
            {
                return;
            }

            voice = new Voice();
            voices[source] = voice;
        }

        voice.SeenFrame = frame;
        var clip = source.Clip;
        if (clip != voice.Clip)
        {
            Release(voice);
            if (clip is not null && SoundFor(clip) is { } sound)
            {
                voice.Sound = Raylib.LoadSoundAlias(sound);
                voice.Clip = clip;
            }
        }

        if (voice.Clip is null)
        {
            return;
        }

        float volume = source.Mute ? 0f : source.Volume;
        if (volume != voice.Volume)
        {
            voice.Volume = volume;
            Raylib.SetSoundVolume(voice.Sound, volume);
        }

        // The native mixer needs a positive pitch; a reversed pitch plays forward at its speed.
        float pitch = Math.Max(0.01f, MathF.Abs(source.Pitch));
        if (pitch != voice.Pitch)
        {
            voice.Pitch = pitch;
            Raylib.SetSoundPitch(voice.Sound, pitch);
        }

        if (source.IsPlaying)
        {
            if (source.PlayCount != voice.PlayCount)
            {
                // Play on a source already playing starts the clip again from its beginning.
                voice.PlayCount = source.PlayCount;
                Raylib.StopSound(voice.Sound);
                Raylib.PlaySound(voice.Sound);
                voice.Starts++;
                voice.Active = true;
            }
            else if (source.Loop && !Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PlaySound(voice.Sound);
                voice.Starts++;
            }
        }
        else if (voice.Active)
        {
            voice.Active = false;

            // Stopped by the game; a clip that ran out keeps its time and is left to finish its last samples.
            if (source.PlaybackTime == 0f)
            {
                Raylib.StopSound(voice.Sound);
                voice.Stops++;
            }
        }
    }

    private Sound? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return null;
        }

        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };

            // The native sound copies the samples into its own buffer.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        sounds[clip] = sound;
        return sound;
    }

    private static void Release(Voice voice)
    {
        if (voice.Clip is null)
        {
            return;
        }

        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
        voice.Clip = null;
        voice.Active = false;
        voice.PlayCount = -1;
        voice.Volume = -1f;
        voice.Pitch = -1f;
    }

    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip? Clip;
        public int PlayCount = -1;
        public float Volume = -1f;
        public float Pitch = -1f;
        public int SeenFrame;
        public bool Active;
        public int Starts;
        public int Stops;
    }
}
