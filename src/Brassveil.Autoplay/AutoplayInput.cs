using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Runtime;

namespace Brassveil.Autoplay;

/// <summary>
/// A simple bot that plays through the same input a player uses: it moves the "Horizontal" axis
/// as a keyboard would, and between games taps the button tagged <see cref="NextButtonTag"/> once
/// it is fully shown (play in the menu, back to the menu on the game-over view).
/// <para>
/// Each time the ball bounces it picks the platform it means to land on: the plain or bonus
/// platform on the gravity side of the face whose position, a moment from now, lies closest
/// below the ball, missing by a random error of up to <see cref="AimErrorGameUnits"/>. Between
/// bounces it steers toward that platform's predicted x with a proportional-derivative rule, and
/// it re-reads the arena only every <see cref="ReactionFrames"/> frames, as a person reacts late.
/// Traps are avoided. It plays well enough for long games and still loses as the clock speeds up.
/// </para>
/// <para>The idle player never steers; it only taps to play again, as the measure of what steering is worth.</para>
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    /// <summary>Largest aiming error, in game units along x.</summary>
    public const float AimErrorGameUnits = 0.06f;

    /// <summary>Frames between two looks at the arena (a reaction time of 0.1 s).</summary>
    public const int ReactionFrames = 6;

    /// <summary>Seconds ahead at which the bot predicts where a platform will be.</summary>
    private const float LookAheadSeconds = 0.4f;

    /// <summary>The buttons that lead on to the next game, on the menu and on the game-over view.</summary>
    public const string NextButtonTag = "AutoplayNext";

    /// <summary>Seconds a button is looked at, fully shown, before the tap.</summary>
    private const float ReplayDelaySeconds = 0.5f;

    private readonly World world;
    private readonly IInputSource? player;
    private readonly Random random;
    private readonly bool steers;
    private readonly List<PlayerClock> balls = [];
    private readonly List<Clock> clocks = [];
    private readonly List<Button> buttons = [];
    private Button? next;
    private PlayerClock? ball;
    private float axis;
    private float aimError;
    private float targetX;
    private float lastFaceDegrees;
    private double lastLookAt = -1;
    private int framesToNextLook;
    private double nextSeenAt;
    private bool tapping;
    private ButtonState lastPointer;

    public AutoplayInput(World world, int seed, IInputSource? player = null, AutoplayPlayer kind = AutoplayPlayer.Bot)
    {
        this.world = world;
        this.player = player;
        steers = kind == AutoplayPlayer.Bot;
        random = new Random(seed);
    }

    public void Sample(InputState input)
    {
        lastPointer = input.Pointer;
        player?.Sample(input);
        var current = LocalBall();
        if (current != ball)
        {
            Attach(current);
        }

        if (ball is null || ball.IsLost)
        {
            Replay(input);
            return;
        }

        next = null;

        // A first game teaches the controls: the bot holds the half the lesson asks for, as a player does.
        if (world.FindOne<TutorialHints>() is { IsRunning: true } lesson)
        {
            input.SetAxis("Horizontal", 0f);
            float x = world.Platform.ScreenWidth * (lesson.TeachingRight ? 0.75f : 0.25f);
            input.ReplacePointer(lastPointer, true, new Vector2(x, world.Platform.ScreenHeight * 0.5f));
            return;
        }

        if (steers && --framesToNextLook <= 0)
        {
            framesToNextLook = ReactionFrames;
            Look(ball);
        }

        input.SetAxis("Horizontal", axis);
        input.ReplacePointer(lastPointer, false, input.PointerPosition);
    }

    private void Attach(PlayerClock? next)
    {
        if (ball is not null)
        {
            ball.Bounced -= OnBounced;
        }

        ball = next;
        lastLookAt = -1; // a new game brings a new clock face
        if (ball is not null)
        {
            ball.Bounced += OnBounced;
            OnBounced(BounceType.Undefined);
        }
    }

    private void OnBounced(BounceType kind) => aimError = (float)((random.NextDouble() * 2.0) - 1.0) * AimErrorGameUnits;

    private void Look(PlayerClock local)
    {
        var clock = world.FindAll(clocks).FirstOrDefault();
        clocks.Clear();
        var position = local.Transform.Position;
        var velocity = local.GetComponent<PhysicsBody>()?.Velocity ?? Vector3.Zero;
        if (clock is null)
        {
            axis = 0f;
            return;
        }

        float down = PhysicsWorld.Of(world).Gravity.Y <= 0f ? -1f : 1f;
        var centre = clock.Transform.Position;

        // The face's turning rate as seen since the last look, so the bot needs no copy of the clock's settings.
        double now = world.Clock.TimeExact;
        float degreesPerSecond = lastLookAt >= 0 && now > lastLookAt ? (float)((clock.Rotation - lastFaceDegrees) / (now - lastLookAt)) : 0f;
        lastFaceDegrees = clock.Rotation;
        lastLookAt = now;
        float turn = degreesPerSecond * LookAheadSeconds * (MathF.PI / 180f);
        float cos = MathF.Cos(turn);
        float sin = MathF.Sin(turn);
        float bestDistance = float.MaxValue;
        var platforms = clock.Platforms;
        for (int i = 0; i < platforms.Count; i++)
        {
            var platform = platforms[i];
            if (platform.SceneObject.IsDestroyed || platform.platformType == BounceType.Trap)
            {
                continue;
            }

            // Where the platform will be once the face has turned a little further.
            var offset = platform.Transform.Position - centre;
            var ahead = new Vector3((offset.X * cos) - (offset.Y * sin), (offset.X * sin) + (offset.Y * cos), 0f);
            if (ahead.Y * down <= 0f)
            {
                continue;
            }

            float distance = MathF.Abs(centre.X + ahead.X - position.X);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                targetX = centre.X + ahead.X;
            }
        }

        float error = targetX + aimError - position.X;
        axis = Math.Clamp((error * 6f) - (velocity.X * 1.5f), -1f, 1f);
    }

    private void Replay(InputState input)
    {
        input.SetAxis("Horizontal", 0f);
        var target = NextButton();
        if (target != next)
        {
            next = target;
            nextSeenAt = world.Clock.TimeExact;
        }

        // A tap is one frame down, one frame up: the button clicks on the release.
        bool press = !tapping && target is not null && world.Clock.TimeExact - nextSeenAt >= ReplayDelaySeconds;
        tapping = press;
        var at = target?.GetComponent<UIRect>() is { } rect ? rect.ScreenBounds.Center : input.PointerPosition;
        input.ReplacePointer(lastPointer, press, at);
    }

    /// <summary>
    /// The last shown tagged button: a prompt shown over a screen (the rating prompt's "Later")
    /// comes after it and covers its button, so it is the one to press first.
    /// </summary>
    private Button? NextButton()
    {
        world.FindAll(buttons);
        Button? found = null;

        // From the last: the first that qualifies is the one, and the earlier ones need no look at what covers them.
        for (int i = buttons.Count - 1; i >= 0 && found is null; i--)
        {
            var b = buttons[i];
            if (b.SceneObject.Tag == NextButtonTag && b.IsInteractable && CanvasGroup.AlphaAt(b.SceneObject) >= 1f && Reachable(b))
            {
                found = b;
            }
        }

        buttons.Clear();
        return found;
    }

    /// <summary>
    /// Whether a tap at the button's centre would reach it: a prompt shown over the menu takes the
    /// taps meant for the buttons under it, so the bot answers the prompt first, as a player must.
    /// </summary>
    private bool Reachable(Button button)
    {
        if (button.GetComponent<UIRect>() is not { } rect)
        {
            return false;
        }

        for (var hit = UISystem.EnsureInstalled(world).Raycast(world, rect.ScreenBounds.Center)?.SceneObject; hit is not null; hit = hit.Parent)
        {
            if (hit == button.SceneObject)
            {
                return true;
            }
        }

        return false;
    }

    private PlayerClock? LocalBall()
    {
        world.FindAll(balls);
        PlayerClock? found = null;
        foreach (var b in balls)
        {
            if (b.IsLocal)
            {
                found = b;
                break;
            }
        }

        balls.Clear();
        return found;
    }
}
