using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>Holds the engine's time scale at its value every frame while enabled; the last value stays afterwards.</summary>
public sealed class TimeScale : Component
{
    [Setting]
    private float time = 1f;

    protected override void OnFrame() => Clock.TimeScale = time;
}
