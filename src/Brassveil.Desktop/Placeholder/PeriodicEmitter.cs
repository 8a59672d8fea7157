using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>Emits a burst from the particle system on its object at a steady interval of game time.</summary>
internal sealed class PeriodicEmitter : Component
{
    [Setting]
    private float intervalSeconds = 0.5f;

    [Setting]
    private int count = 8;

    private float next;

    protected override void OnFrame()
    {
        if (Clock.Time < next)
        {
            return;
        }

        next = Clock.Time + intervalSeconds;
        GetComponent<ParticleSystem>()?.Emit(count);
    }
}
