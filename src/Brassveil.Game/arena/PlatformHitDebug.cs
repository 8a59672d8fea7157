using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// A developer's hand in the arena: a click hits the platform nearest the pointer, and a button
/// hits the platforms one after another, so every reaction can be seen and heard without a ball.
/// </summary>
public sealed class PlatformHitDebug : Component
{
    [Setting]
    private Clock? clock;

    /// <summary>The named button that hits the next platform.</summary>
    [Setting]
    private string button = "Submit";

    /// <summary>Starts the clock and its bonus timers on the first frame, as a game would.</summary>
    [Setting]
    private bool startClock = true;

    /// <summary>Farthest a click may land from a platform and still hit it, game units.</summary>
    [Setting]
    private float reach = 1.5f;

    private int next;

    /// <summary>Hits the platform after the last one hit, in list order.</summary>
    public void HitNext()
    {
        if (clock is null || clock.Platforms.Count == 0)
        {
            return;
        }

        next %= clock.Platforms.Count;
        Hit(clock.Platforms[next++]);
    }

    /// <summary>Hits the platform nearest a world point, if one is within reach.</summary>
    public void HitNearest(Vector3 worldPoint)
    {
        if (clock is null)
        {
            return;
        }

        ClockPlatform? nearest = null;
        float best = reach * reach;
        foreach (var p in clock.Platforms)
        {
            var d = p.Transform.Position - worldPoint;
            d.Z = 0f;
            if (d.LengthSquared() <= best)
            {
                best = d.LengthSquared();
                nearest = p;
            }
        }

        if (nearest is not null)
        {
            Hit(nearest);
        }
    }

    protected override void OnFirstFrame()
    {
        if (startClock)
        {
            clock?.StartClock();
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetButtonDown(button))
        {
            HitNext();
        }

        if (input.Pointer.Down && Camera.Main(World) is { } camera)
        {
            HitNearest(ScreenToWorld(camera, input.PointerPosition));
        }
    }

    private Vector3 ScreenToWorld(Camera camera, Vector2 pixel)
    {
        float halfHeight = World.Platform.ScreenHeight / 2f;
        float halfWidth = World.Platform.ScreenWidth / 2f;
        float unitsPerPixel = camera.OrthographicSize / halfHeight;
        var eye = camera.Transform.Position;
        return new Vector3(eye.X + ((pixel.X - halfWidth) * unitsPerPixel), eye.Y + ((pixel.Y - halfHeight) * unitsPerPixel), 0f);
    }

    private void Hit(ClockPlatform platform) =>
        World.DeliverContact(platform.SceneObject, new Contact(SceneObject, platform.Transform.Position, Vector3.UnitY, Vector3.Zero));
}
