using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>Moves its object up and down around where it started, like a ball on a spring.</summary>
internal sealed class Bobber : Component
{
    [Setting]
    private float height = 0.6f;

    [Setting]
    private float periodSeconds = 1.2f;

    private Vector3 rest;

    protected override void OnCreated() => rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        float phase = Clock.Time / MathF.Max(0.01f, periodSeconds);
        Transform.LocalPosition = rest + new Vector3(0f, height * MathF.Abs(MathF.Sin(phase * MathF.PI)), 0f);
    }
}
