using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>Turns its object about z in step with the clock face: faster as the clock speeds up, slower in slow time.</summary>
public sealed class ClockRoot : Component
{
    /// <summary>Degrees per second at clock speed 1.</summary>
    [Setting]
    private float speed;

    /// <summary>Degrees about z.</summary>
    private float rotation;

    protected override void OnFrame()
    {
        rotation += Clock.DeltaTime * speed * Arena.Clock.clockTime;
        Transform.EulerAngles = new Vector3(0f, 0f, rotation);
    }
}
