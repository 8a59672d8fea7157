using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>Turns its object about z at a steady rate (degrees per second of game time).</summary>
internal sealed class Spinner : Component
{
    [Setting]
    private float degreesPerSecond = 20f;

    public float DegreesPerSecond
    {
        get => degreesPerSecond;
        set => degreesPerSecond = value;
    }

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, degreesPerSecond * Clock.DeltaTime));
}
