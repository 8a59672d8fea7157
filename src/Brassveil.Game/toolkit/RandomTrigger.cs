using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>One random draw against a probability per call: success or failure, never neither.</summary>
public sealed class RandomTrigger : Component
{
    /// <summary>Chance of success: 0 never (but for a draw of exactly 0), 1 always.</summary>
    [Setting]
    private float probability = 0.5f;

    public GameEvent onSucess = new();
    public GameEvent onFail = new();

    public void RamdomInvoke() => RamdomInvoke(probability);

    /// <summary>Draws against the given probability; the setting stays as it is.</summary>
    public void RamdomInvoke(float probability)
    {
        // Both ends of [0, 1] can be drawn.
        if (World.Random.Range(0f, 1f) <= Math.Clamp(probability, 0f, 1f))
        {
            onSucess.Invoke();
        }
        else
        {
            onFail.Invoke();
        }
    }
}
