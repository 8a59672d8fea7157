using System.Collections;
using System.Numerics;
using Brassveil.Game.Online;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// The clock face: it turns faster the longer a game lasts, gives its platforms bonus kinds on
/// four timers, reacts to every platform hit with a sound, a background flash and the kind's
/// effect, and removes traps. In a match the server phone places the bonuses and tells the other.
/// </summary>
public sealed partial class Clock : MultiplayerComponent, IMatchClock
{
    /// <summary>The bonus timers stop once no more than this many platforms remain.</summary>
    public const int minPlatform = 3;

    /// <summary>The colour of each platform kind; <see cref="BounceType.Player"/> has none.</summary>
    public static readonly IReadOnlyDictionary<BounceType, Color> bonusColor = new Dictionary<BounceType, Color>
    {
        [BounceType.Undefined] = new(1f, 1f, 1f, 1f),
        [BounceType.Bonus] = new(0.55f, 1f, 0.51f, 1f),
        [BounceType.Trap] = new(1f, 0.46f, 0.46f, 1f),
        [BounceType.Time] = new(0f, 0.78f, 1f, 1f),
        [BounceType.InverseGravity] = new(0.64f, 0.34f, 1f, 1f),
    };

    // One frame thread, one clock speed: each thread that runs frames has its own, so worlds run
    // side by side (tests) never see each other's.
    [ThreadStatic]
    private static float? clockTimeValue;

    /// <summary>Degrees per second of the face at speed factor 1.</summary>
    [Setting]
    private float speed = 10f;

    /// <summary>Growth of the speed factor per second of running.</summary>
    [Setting]
    private float coefficient = 0.03f;

    /// <summary>The camera's background at rest.</summary>
    [Setting]
    private Color backgroundColor;

    [Setting]
    private AudioSource? clockSound;

    [Setting]
    private AudioSource? musicSound;

    [Setting]
    private AudioSource? bounceSound;

    [Setting]
    private AudioSource? bonusSound;

    [Setting]
    private AudioSource? trapSound;

    // Authored beside the other sounds; nothing plays it.
#pragma warning disable CS0169
    [Setting]
    private AudioSource? bipSound;
#pragma warning restore CS0169

    [Setting]
    private AudioSource? slowTimeSound;

    [Setting]
    private AudioSource? increaseTimeSound;

    [Setting]
    private AudioSource? inverseGravitySound;

    private readonly List<ClockPlatform> platforms = [];

    /// <summary>The face's angle about z, degrees.</summary>
    private float rotation;

    /// <summary>Seconds of game time at the last <see cref="StartClock"/>.</summary>
    private float startTime;

    private float timeBonus = 1f;
    private bool clock;
    private Routine? backgroundColorRoutine;
    private Tween? flash;
    private RoutineBodies<SlowTime>? slowTimes;
    private Color flashColor;
    private Camera? mainCamera;
    // By platform kind: the bonus timers read it every frame while a bonus of theirs stands.
    private readonly bool[] bonusState = new bool[(int)BounceType.InverseGravity + 1];

    private Action<int>? onBounce;

    private RoutineBodies<SlowTime> SlowTimes => slowTimes ??= new(() => new SlowTime(this));

    /// <summary>The clock's speed now: speed factor × slow-time multiplier. <see cref="ClockRoot"/> follows it.</summary>
    public static float clockTime
    {
        get => clockTimeValue ?? 1f;
        set => clockTimeValue = value;
    }

    /// <summary>The platforms still in the arena, in scene order.</summary>
    public IReadOnlyList<ClockPlatform> Platforms => platforms;

    /// <summary>The face's angle about z, degrees.</summary>
    public float Rotation => rotation;

    public bool IsRunning => clock;

    public float TimeBonus => timeBonus;

    /// <summary>Whether a bonus of the kind stands on a platform or is being removed.</summary>
    public bool HasBonus(BounceType type) => (uint)type < (uint)bonusState.Length && bonusState[(int)type];

    /// <summary>Starts the clock; alone or on the server phone it also starts four more bonus timers.</summary>
    public void StartClock()
    {
        clock = true;
        startTime = Clock.Time;
        SendData(DataStreamType.Synchronization, Transform.Rotation.Z);
        if (IsMultiplayer && !IsServer)
        {
            return;
        }

        StartBonus(BounceType.Bonus, 2.5f, 5f, 10f);
        StartBonus(BounceType.Trap, 5f, 5f, 7f);
        StartBonus(BounceType.Time, 10f, 10f, 20f);
        StartBonus(BounceType.InverseGravity, 20f, 5f, 10f);
    }

    public void StopClock() => clock = false;

    /// <summary>Flashes the camera background from <paramref name="color"/> back to rest over <paramref name="duration"/> seconds.</summary>
    public void ChangeBackgroundColor(Color color, float duration)
    {
        StopRoutine(backgroundColorRoutine);
        backgroundColorRoutine = null;

        // One tween kept for every flash, so a flash on each bounce allocates nothing.
        flash ??= NewFlash();
        flashColor = color;
        SetBackground(color);
        backgroundColorRoutine = flash.Play(duration);
    }

    protected override void ReadAllData(DataStreamType dataType, string[] row, string data)
    {
        switch (dataType)
        {
            case DataStreamType.Bounce:
                if (TryReadInt(row, 1, data, out int hit) && HasPlatforms(data) && FindPlatform(hit, data) >= 0)
                {
                    Bounce(hit);
                }

                break;
            case DataStreamType.Bonus:
                ReadBonus(row, data);
                break;
            case DataStreamType.Synchronization:
                // The sender writes a quaternion component and this side reads it as degrees: the
                // face lands within a degree of 0, as on the sender's side after its own start.
                // A quaternion component lies within -1 to 1; anything else is no angle this face should take.
                if (TryReadFloat(row, 1, data, out float angle))
                {
                    if (angle is < -1f or > 1f)
                    {
                        Log.Error($"Match message '{data}' gives {angle}, which is no quaternion component (-1 to 1)", SceneObject);
                    }
                    else
                    {
                        rotation = angle;
                    }
                }

                break;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();

        // A new arena starts at speed 1 even if the last one ended in slow time.
        clockTime = 1f;
        platforms.Clear();
        SceneObject.GetComponentsInSelfAndActiveDescendants(platforms);

        mainCamera = Camera.Main(World);
        ReserveTimers();
        flash ??= NewFlash();
        SlowTimes.Reserve(1);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        mainCamera ??= Camera.Main(World);
        if (mainCamera is not null)
        {
            mainCamera.BackgroundColor = backgroundColor;
        }

        PhysicsWorld.Of(World).Gravity = new Vector3(0f, -1f, 0f);
        StartRoutine(Turn());
        onBounce ??= OnBounce;
        foreach (var platform in platforms)
        {
            platform.onBounce.AddListener(onBounce);
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (onBounce is null)
        {
            return;
        }

        foreach (var platform in platforms)
        {
            platform.onBounce.RemoveListener(onBounce);
        }
    }

    private void OnBounce(int id)
    {
        if (!HasPlatforms(null))
        {
            return;
        }

        if (FindPlatform(id, null) < 0)
        {
            return;
        }

        Bounce(id);
        SendData(DataStreamType.Bounce, id);
    }

    private void Bounce(int id)
    {
        var platform = platforms[GetPlatformId(id)];
        var kind = platform.platformType;
        platform.Bounce();
        switch (kind)
        {
            case BounceType.Undefined:
                bounceSound?.Play();
                break;
            case BounceType.Bonus:
                bonusSound?.Play();
                ChangeBackgroundColor(bonusColor[BounceType.Bonus], 0.5f);
                bonusState[(int)BounceType.Bonus] = false;
                break;
            case BounceType.Trap:
                trapSound?.Play();
                ChangeBackgroundColor(bonusColor[BounceType.Trap], 0.5f);
                break;
            case BounceType.Time:
                SlowTimes.Idle().Play();
                slowTimeSound?.Play();
                ChangeBackgroundColor(bonusColor[BounceType.Time], 5f);
                bonusState[(int)BounceType.Time] = false;
                break;
            case BounceType.InverseGravity:
                inverseGravitySound?.Play();
                ChangeBackgroundColor(bonusColor[BounceType.InverseGravity], 0.5f);
                bonusState[(int)BounceType.InverseGravity] = false;
                break;
        }
    }

    /// <summary>The list index of the first platform with the id; -1 when none has it.</summary>
    private int GetPlatformId(int id)
    {
        for (int i = 0; i < platforms.Count; i++)
        {
            if (platforms[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    // A late hit on a trap removed meanwhile names a platform gone from the list: acting on
    // another one would use up an unrelated bonus, and the two phones would differ from then on.
    private int FindPlatform(int id, string? data)
    {
        int index = GetPlatformId(id);
        if (index < 0)
        {
            Log.Error(data is null
                ? $"Platform {id} was hit, but the clock does not have it"
                : $"Match message '{data}' names platform {id}, which the clock does not have", SceneObject);
        }

        return index;
    }

    private void ReadBonus(string[] row, string data)
    {
        if (!TryReadInt(row, 1, data, out int id) || !TryReadInt(row, 2, data, out int kind))
        {
            return;
        }

        // A peer may send any number; only the platform kinds have a colour and a reaction.
        if (kind < (int)BounceType.Undefined || kind > (int)BounceType.InverseGravity)
        {
            Log.Error($"Match message '{data}' names {kind}, which is not a platform kind", SceneObject);
            return;
        }

        if (!HasPlatforms(data))
        {
            return;
        }

        int index = FindPlatform(id, data);
        if (index < 0)
        {
            return;
        }

        var type = (BounceType)kind;
        var platform = platforms[index];
        platform.Bonus(type);
        if (type == BounceType.Trap)
        {
            StartRemoval(platform);
        }
    }

    private bool HasPlatforms(string? data)
    {
        if (platforms.Count > 0)
        {
            return true;
        }

        if (data is not null)
        {
            Log.Error($"Match message '{data}' names a platform, but the clock has none left", SceneObject);
        }

        return false;
    }

    // Runs once at once and then after every physics step, so the face turns with the ball's physics.
    private IEnumerator Turn()
    {
        while (true)
        {
            float factor = clock ? Math.Clamp((Clock.Time - startTime) * coefficient, 1f, 10f) : 1f;
            clockTime = factor * timeBonus;
            rotation += Clock.DeltaTime * speed * clockTime;
            Transform.EulerAngles = new Vector3(0f, 0f, rotation);
            yield return Wait.PhysicsStep;
        }
    }

    private void SetSlowTimeSound(float clockPitch, float musicVolume)
    {
        if (clockSound is not null)
        {
            clockSound.Pitch = clockPitch;
        }

        if (musicSound is not null)
        {
            musicSound.Volume = musicVolume;
        }
    }

    // The flash goes linearly from its colour back to the colour at rest, with alpha 1.
    private void BlendBackground(float f) => SetBackground(new Color(
        flashColor.r + ((backgroundColor.r - flashColor.r) * f),
        flashColor.g + ((backgroundColor.g - flashColor.g) * f),
        flashColor.b + ((backgroundColor.b - flashColor.b) * f),
        1f));

    private Tween NewFlash() => new(this, Easing.Linear, BlendBackground, EndFlash);

    private void EndFlash()
    {
        SetBackground(backgroundColor);
        backgroundColorRoutine = null;
    }

    private void SetBackground(Color color)
    {
        if (mainCamera is not null)
        {
            mainCamera.BackgroundColor = color;
        }
    }
}
