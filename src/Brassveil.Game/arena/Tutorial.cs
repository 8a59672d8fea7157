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

    private PhysicsBody? rb;
    private bool side;
    private float increment;
    private Vector3 savedVelocity;
    private bool active;

    /// <summary>Switches the tutorial on or off; the held time and the taught half carry over.</summary>
    public bool Active
    {
        set => active = value;
    }

    protected override void OnCreated()
    {
        foreach (var body in World.FindAll<PhysicsBody>())
        {
            if (body.Tag == "Player")
            {
                rb = body;
                break;
            }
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
        if (rb is null)
        {
            return;
        }

        savedVelocity = rb.Velocity;
        rb.IsKinematic = true;
    }

    private void Resume()
    {
        if (rb is null)
        {
            return;
        }

        rb.IsKinematic = false;
        rb.AddVelocityChange(savedVelocity);
    }
}
