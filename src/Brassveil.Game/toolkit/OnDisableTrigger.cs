using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>Fires each time it is disabled, its object being switched off included.</summary>
public sealed class OnDisableTrigger : Component
{
    public GameEvent onDisable = new();

    protected override void OnDisabled() => onDisable.Invoke();
}
