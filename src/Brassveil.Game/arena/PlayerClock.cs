using System.Collections;
using System.Numerics;
using Brassveil.Game.Display;
using Brassveil.Game.Online;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// The player's ball. The local ball is steered, pushed off what it hits, scores by the kind of
/// platform and is lost when it leaves its bounds; the copy of the other player's ball only plays
/// the reactions and relays the score and loss that the other phone reports.
/// </summary>
[RequiresComponent(typeof(PhysicsBody))]
public sealed partial class PlayerClock : MultiplayerComponent, IMatchBall
{
    private const float Pi = 3.1415927f;
    private const float RadiansToDegrees = 57.29578f;

    /// <summary>Debug steering rule (integer half of the screen); also hides the pointer.</summary>
    [Setting]
    private bool debug;

    /// <summary>The visible model: squashed and spun by the reactions, hidden when the ball is lost.</summary>
    [Setting]
    private Transform? graphics;

    // Authored with the ball's model but read by no operation; kept so scene data stays valid.
#pragma warning disable CS0414
    [Setting]
    private float graphicsDeformation = 0.05f;
#pragma warning restore CS0414

    /// <summary>Steering force in newtons.</summary>
    [Setting]
    private float speed = 1f;

    [Setting]
    private SphericalBounds sphereBound = new();

    [Setting]
    private ParticleSystem? bounceEffect;

    [Setting]
    private ParticleSystem? explosionEffect;

    [Setting]
    private AudioSource? lose;

    // Authored on the ball beside its other settings but read by no operation of the ball.
#pragma warning disable CS0169
    [Setting]
    private ParticipantPlayer? participantPlayer;
#pragma warning restore CS0169

    public IntEvent onBounce = new();

    public IntEvent onScore = new();

    public IntEvent onLose = new();

    private readonly Dictionary<BounceType, BounceProperty> bounceProperties = new()
    {
        [BounceType.Undefined] = new BounceProperty(3000f, 1, 1, 5),
        [BounceType.Bonus] = new BounceProperty(3000f, 5, 5, 10),
        [BounceType.Trap] = new BounceProperty(2500f, -5, 10, 20),
        [BounceType.Time] = new BounceProperty(2500f, 1, 10, 20),
        [BounceType.InverseGravity] = new BounceProperty(500f, 1, 10, 20),
        [BounceType.Player] = new BounceProperty(500f, 0, 5, 10),
    };

    // Found on first use, not at creation, so the ball may be written before them in the scene.
    private PlayGameDisplayer? playGames;
    private PlayGamesScript? playGamesScript;
    private PhysicsBody? rb;
    private Routine? deformationRoutine;
    private Routine? rotationRoutine;

    // Kept and restarted on every bounce, so a bounce allocates nothing.
    private SquashEffect? squash;
    private SpinEffect? spin;
    private Cooldown? incrementCooldown;
    private Cooldown? playerBounceCooldown;
    private Vector3 oldPos;
    private Vector3 contactPoint;
    private float force;
    private int score;
    private bool applyForce;
    private bool increment = true;
    private bool enableScore = true;
    private bool playerBounce = true;
    private bool isLose;
    private bool achievementTime;
    private bool achievementInverseGravity;
    private readonly GameEvent<BounceType> bounced = new();

    public int Score
    {
        get => score;
        set => SetScore(value);
    }

    public bool EnableScore
    {
        get => enableScore;
        set => enableScore = value;
    }

    /// <summary>The model faces the direction of travel instead of spinning at bounces (set from the equipped skin).</summary>
    public bool AlignToDirection { get; set; }

    /// <summary>The visible model, which a skin on it uses to find its ball.</summary>
    public Transform? Graphics => graphics;

    /// <summary>
    /// Every bounce, local or reported, with its kind: for statistics and tools, not for game wiring.
    /// Its listeners come and go with every game; kept in a listener list, that allocates nothing.
    /// </summary>
    public event Action<BounceType>? Bounced
    {
        add
        {
            if (value is not null)
            {
                bounced.AddListener(value);
            }
        }

        remove
        {
            if (value is not null)
            {
                bounced.RemoveListener(value);
            }
        }
    }

    /// <summary>True once the ball has left its bounds (or the other phone said so, or its match was cut short).</summary>
    public bool IsLost => isLose;

    public bool IsLocal => IsLocalPlayer;

    public SphericalBounds SphereBound => sphereBound;

    private PlayGameDisplayer? Relay => playGames is { IsDestroyed: false } ? playGames : playGames = World.FindOne<PlayGameDisplayer>();

    private PlayGamesScript? Facade => playGamesScript is { IsDestroyed: false } ? playGamesScript : playGamesScript = World.FindOne<PlayGamesScript>();

    /// <summary>The steering input, −speed to +speed.</summary>
    private float Horizontal { get; set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        rb = GetComponent<PhysicsBody>();

        // The effects of a bounce and the score texts are made with the ball, so the bounces of a game make nothing.
        NumberText.PrepareFirstBlock();
        squash ??= new SquashEffect(this);
        spin ??= new SpinEffect(this);
        incrementCooldown ??= new Cooldown(this, ready => increment = ready);
        playerBounceCooldown ??= new Cooldown(this, ready => playerBounce = ready);
    }

    protected override void OnFirstFrame()
    {
        StartListening();
        World.Platform.CursorVisible = !debug;
    }

    protected override void OnFrame()
    {
        if (!IsLocalPlayer)
        {
            return;
        }

        if (!sphereBound.Contains(Transform.Position) && !isLose)
        {
            Lose();
            return;
        }

        Steer();
        if (AlignToDirection)
        {
            var position = Transform.Position;
            if (position != oldPos && graphics is not null)
            {
                var d = Vector3.Normalize(position - oldPos);
                graphics.Rotation = Euler.ToQuaternion(new Vector3(0f, 0f, (MathF.Atan2(d.Y, d.X) * RadiansToDegrees) - 90f));
            }

            oldPos = position;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!IsLocalPlayer || rb is null)
        {
            return;
        }

        rb.AddForce(new Vector3(Horizontal, 0f, 0f));
        if (applyForce)
        {
            // The ball's frame is authored turned half a turn, so the contact point in its own
            // coordinates points away from what it touched: the push throws it off.
            var local = Transform.InverseTransformPoint(contactPoint);
            var push = local * force * World.Random.Range(0.9f, 1.1f);
            rb.AddForceAtPosition(push, contactPoint);
            applyForce = false;
        }
    }

    protected override void OnContact(in Contact contact)
    {
        if (!IsLocalPlayer || isLose)
        {
            return;
        }

        applyForce = true;
        contactPoint = contact.Point;
        if (contact.OtherTag == "Player")
        {
            if (playerBounce)
            {
                var p = Transform.Position;
                SendData(DataStreamType.PlayerBounce, (int)BounceType.Player, p.X, p.Y);
                Bounce(BounceType.Player);
            }

            return;
        }

        if (contact.Other.GetComponentInSelfOrAncestors<ClockPlatform>() is { } platform)
        {
            // Read before the clock's own handler of this contact resets the platform.
            var kind = platform.platformType;
            Bounce(kind);
            SendData(DataStreamType.PlayerBounce, (int)kind);
        }
    }

    protected override void ReadLocalData(DataStreamType dataType, string[] row, string data)
    {
        switch (dataType)
        {
            case DataStreamType.Score when TryReadInt(row, 1, data, out int sent):
                score = sent;
                Facade?.Score(score, false);
                break;
            case DataStreamType.Lose:
                if (TryReadInt(row, 1, data, out int stamp))
                {
                    Facade?.NoteOpponentLossStamp(stamp);
                }

                Lose();
                break;
            case DataStreamType.PlayerBounce when TryReadInt(row, 1, data, out int kind):
                if (!bounceProperties.ContainsKey((BounceType)kind))
                {
                    Log.Error($"Match message '{data}' names no bounce kind", SceneObject);
                    return;
                }

                Bounce((BounceType)kind);
                break;
        }
    }

    private void Steer()
    {
        if (!World.Platform.IsMobile)
        {
            Horizontal = World.Input.GetAxis("Horizontal") * speed;
        }

        var pointer = World.Input.Pointer;
        if (pointer.Held)
        {
            float x = World.Input.PointerPosition.X;
            int width = World.Platform.ScreenWidth;
            Horizontal = debug
                ? (x > width / 2 ? speed : -speed)
                : (x < width * 0.5f ? -speed : speed);
        }
        else if (pointer.Up)
        {
            Horizontal = 0f;
        }
    }

    private void Bounce(BounceType type)
    {
        var property = bounceProperties[type];
        if (IsLocalPlayer)
        {
            force = property.Force;
            if (property.Score != 0)
            {
                Score = score + property.Score;
            }

            switch (type)
            {
                case BounceType.Trap:
                    GetComponent<NoiseCameraUpgrated>()?.StartNoise(1f);
                    break;
                case BounceType.Time when !achievementTime:
                    achievementTime = true;
                    Facade?.UnlockAchievement(BrassveilResources.achievement_slow_down_the_time);
                    break;
                case BounceType.InverseGravity:
                    if (!achievementInverseGravity)
                    {
                        achievementInverseGravity = true;
                        Facade?.UnlockAchievement(BrassveilResources.achievement_reverse_gravity);
                    }

                    var physics = PhysicsWorld.Of(World);
                    physics.Gravity = -physics.Gravity;
                    break;
                case BounceType.Player:
                    playerBounceCooldown?.Play();
                    break;
            }
        }

        bounced.Invoke(type);
        bounceEffect?.Emit(World.Random.Range(property.MinParticle, property.MaxParticle));
        Deformation();
        if (!AlignToDirection)
        {
            Rotation();
        }
    }

    private void SetScore(int value)
    {
        // A lost ball's score is final: it went out with the loss, and the other phone decides the match on it.
        if (!IsLocalPlayer || isLose || !increment || !enableScore)
        {
            return;
        }

        score = Math.Max(0, value);
        Facade?.Score(score, true);
        SendData(DataStreamType.Score, score);
        incrementCooldown?.Play();
        Globals.SetBounceReward(score);
        onScore.Invoke(score);
    }

    private void Lose()
    {
        if (IsLocalPlayer)
        {
            SendData(DataStreamType.Lose, Facade?.StampLocalLoss() ?? 1);
            if (rb is not null)
            {
                rb.IsKinematic = true;
            }

            GetComponent<NoiseCameraUpgrated>()?.StartNoise();
            if (!IsMultiplayer)
            {
                Relay?.AddScoreToLeaderboard(score);
            }
        }

        isLose = true;
        onLose.Invoke(score);
        Facade?.Lose(IsLocalPlayer);
        lose?.Play();
        if (rb is not null)
        {
            rb.IsKinematic = true;
        }

        graphics?.SceneObject.SetActive(false);
        explosionEffect?.Emit(World.Random.Range(3, 7)); // 3 to 6: the integer draw leaves out its top
    }

    /// <summary>
    /// The match went with the connection while this ball still played: it stops where it is, and
    /// its score, final now, goes out as at a loss, so the bounces the player made are banked and
    /// no later bounce adds to what the menu's coins show. Nothing is decided: the room is gone.
    /// </summary>
    public void EndCutShort()
    {
        if (!IsLocalPlayer || isLose)
        {
            return;
        }

        isLose = true;
        if (rb is not null)
        {
            rb.IsKinematic = true;
        }

        onLose.Invoke(score);
    }

    private void Deformation()
    {
        StopRoutine(deformationRoutine);
        deformationRoutine = graphics is null ? null : squash?.Play(graphics);
    }

    private void Rotation()
    {
        StopRoutine(rotationRoutine);
        rotationRoutine = graphics is null ? null : spin?.Play(graphics);
    }
}
