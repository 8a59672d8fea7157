using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Teaches the two controls of the first game: hold the left half of the screen, then the right
/// (or, off the phone, the left steering key, then the right). While active, the ball moves only
/// while the taught half is held; releasing freezes it in place.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>Seconds each half must be held.</summary>
    [Setting]
    private float duration;

    /// <summary>Every frame of a correct hold, with seconds held / duration.</summary>
    public FloatEvent onPress = new();

    /// <summary>Each time a hold has lasted longer than the duration.</summary>
    public GameEvent onEnd = new();

    private readonly List<PhysicsBody> bodies = [];
    private PhysicsBody? rb;
    private bool reportedNoBody;
    private bool side;
    private float increment;
    private Vector3 savedVelocity;
    private bool active;
    private bool steeringBefore;
    private bool stepLogged;

    private const string HorizontalAxis = "Horizontal";

    /// <summary>Switches the tutorial on or off; the held time and the taught half carry over.</summary>
    public bool Active
    {
        set => active = value;
    }

    /// <summary>The ball's body, found on first use so the tutorial may be written before the ball in the scene.</summary>
    private PhysicsBody? Body
    {
        get
        {
            if (rb is { IsDestroyed: false })
            {
                return rb;
            }

            rb = null;
            foreach (var body in World.FindAll(bodies))
            {
                if (body.Tag == "Player")
                {
                    rb = body;
                    break;
                }
            }

            bodies.Clear();
            if (rb is null && !reportedNoBody)
            {
                reportedNoBody = true;
                Log.Error($"Tutorial on '{SceneObject.Path}' finds no PhysicsBody tagged Player, so a release freezes nothing", SceneObject);
            }

            return rb;
        }
    }

    protected override void OnFrame()
    {
        if (!active)
        {
            return;
        }

        // The taught half is held with the pointer, or, where the keys steer too, with the
        // horizontal axis (A / left arrow for the left half, D / right arrow for the right).
        var pointer = World.Input.Pointer;
        float axis = World.Platform.IsMobile ? 0f : World.Input.GetAxis(HorizontalAxis);
        bool steering = axis != 0f;
        bool held = pointer.Held || steering;
        bool down = pointer.Down || (steering && !steeringBefore && !pointer.Held);
        bool up = pointer.Up || (!steering && steeringBefore && !pointer.Held);
        steeringBefore = steering;

        if (held)
        {
            bool right = pointer.Held ? World.Input.PointerPosition.X > World.Platform.ScreenWidth * 0.5f : axis > 0f;
            if (right == side)
            {
                if (!stepLogged)
                {
                    stepLogged = true;
                    Log.Info(right ? "Right" : "Left");
                }

                Increment();
                if (down)
                {
                    Resume();
                }
            }
        }

        if (up)
        {
            Pause();
        }
    }

    private void Increment()
    {
        if (increment > duration)
        {
            Pause();
            increment = 0f;
            side = true;
            stepLogged = false;
            onEnd.Invoke();
            Resume();
            return;
        }

        increment += Clock.DeltaTime;
        onPress.Invoke(increment / duration);
    }

    private void Pause()
    {
        if (Body is not { } rb)
        {
            return;
        }

        // A frozen body reads no velocity: a second release must not overwrite the one saved.
        if (!rb.IsKinematic)
        {
            savedVelocity = rb.Velocity;
        }

        rb.IsKinematic = true;
    }

    private void Resume()
    {
        if (Body is not { } rb)
        {
            return;
        }

        rb.IsKinematic = false;
        rb.AddVelocityChange(savedVelocity);
    }
}
