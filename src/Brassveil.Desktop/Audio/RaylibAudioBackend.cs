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
    private readonly Log log;
    private Task<bool>? opening;
    private bool ready;
    private int frame;
    private bool paused;
    private bool disposed;

    private RaylibAudioBackend(Task<bool> opening, Log log)
    {
        this.opening = opening;
        this.log = log;
    }

    /// <summary>Whether a device was opened; when false nothing is played. Waits for a device still opening.</summary>
    public bool IsReady
    {
        get
        {
            if (opening is not null)
            {
                AwaitDevice();
            }

            return ready;
        }
    }

    /// <summary>Sources with a native voice now.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>
    /// Opens the sound device. <paramref name="inBackground"/> opens it on a thread of its own, as the
    /// window's start goes on: the backend waits for it before its first sound, and the host calls
    /// <see cref="AwaitDevice"/> before the first frame.
    /// </summary>
    public static RaylibAudioBackend Start(Log log, bool inBackground = false)
    {
        // The native library warns on its own when there is no device; the host's one line says it.
        // Its log level is one for every thread, so it stays at errors until the device is awaited:
        // what the host's thread does meanwhile (making the renderer, bringing the first scene in) is
        // told by the host's own messages.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var opening = inBackground
            ? Task.Factory.StartNew(OpenDevice, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            : Task.FromResult(OpenDevice());
        var backend = new RaylibAudioBackend(opening, log);
        if (!inBackground)
        {
            backend.AwaitDevice();
        }

        return backend;
    }

    /// <summary>Waits until the device is open (or known missing), says once when the game runs silent, and lets the native library warn again.</summary>
    public void AwaitDevice()
    {
        if (opening is null)
        {
            return;
        }

        ready = opening.GetAwaiter().GetResult();
        opening = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            log.Info(SilentMessage);
        }
    }

    private static bool OpenDevice()
    {
        try
        {
            AlsaErrorSilencer.Install();
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What the backend has done with a source's native sound so far; null while it has no voice.</summary>
    public VoiceState? StateOf(AudioSource source) =>
        voices.TryGetValue(source, out var v) ? new VoiceState(v.Clip, v.Starts, v.Stops, v.Volume, v.Pitch) : null;

    public FramePhaseSet Phases => FramePhaseSet.Render;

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
