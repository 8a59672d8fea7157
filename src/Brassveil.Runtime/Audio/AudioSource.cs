namespace Brassveil.Runtime;

/// <summary>
/// Plays a clip. Headless it keeps time like a real source (a clip that does not loop stops after
/// its length divided by its pitch); the host's audio backend makes it heard.
/// </summary>
public sealed class AudioSource : Component
{
    [Setting]
    private AudioClip? clip;

    [Setting]
    private float volume = 1f;

    [Setting]
    private float pitch = 1f;

    [Setting]
    private bool mute;

    [Setting]
    private bool loop;

    [Setting]
    private bool playOnEnable;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => pitch;
        set => pitch = value;
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    private bool isPlaying;

    public AudioSource() => FrameIdle = true;

    public bool IsPlaying
    {
        get => isPlaying;
        private set
        {
            isPlaying = value;
            FrameIdle = !value;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Bumped by every <see cref="Play"/>, so a backend notices a restart of a clip already playing.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        IsPlaying = true;
        PlaybackTime = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }

    protected override void OnEnabled()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisabled() => Stop();

    protected override void OnFrame()
    {
        if (!IsPlaying || clip is null || World.AudioListener.Paused)
        {
            return;
        }

        PlaybackTime += Clock.UnscaledDeltaTime * MathF.Abs(pitch);
        if (PlaybackTime >= clip.Length)
        {
            if (loop && clip.Length > 0f)
            {
                PlaybackTime %= clip.Length;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }
}
