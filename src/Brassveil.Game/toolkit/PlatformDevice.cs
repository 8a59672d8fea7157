using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>One entry of a platform trigger: the platforms it stands for and what it fires on them.</summary>
public sealed class PlatformDevice
{
    public List<RuntimePlatform> platforms = [];
    public GameEvent onPlatformDetected = new();
}
