using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Fires the entries that list the platform the game runs on, once per matching value, and
/// <see cref="onUndifined"/> when none does. The platform values are <see cref="RuntimePlatform"/>.
/// </summary>
public sealed class PlatformDeviceTrigger : Component
{
    [Setting]
    private List<PlatformDevice> platforms = [];

    public GameEvent onUndifined = new();

    public void Invoke()
    {
        var running = World.Platform.Platform;
        bool matched = false;
        foreach (var entry in platforms)
        {
            foreach (var platform in entry.platforms)
            {
                if (platform == running)
                {
                    matched = true;
                    entry.onPlatformDetected.Invoke();
                }
            }
        }

        if (!matched)
        {
            onUndifined.Invoke();
        }
    }
}
