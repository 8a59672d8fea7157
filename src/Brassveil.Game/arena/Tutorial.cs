using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Teaches the two controls of the first game: hold the left half of the screen, then the right.
/// While active, the ball moves only while the taught half is held; releasing freezes it in place.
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

        var pointer = World.Input.Pointer;
        if (pointer.Held)
        {
            bool right = World.Input.PointerPosition.X > World.Platform.ScreenWidth * 0.5f;
            if (right == side)
            {
                Log.Info(right ? "Right" : "Left");
                Increment();
                if (pointer.Down)
                {
                    Resume();
                }
            }
        }

        if (pointer.Up)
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

        savedVelocity = rb.Velocity;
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
