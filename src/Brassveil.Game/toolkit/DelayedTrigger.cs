using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>Fires <see cref="onInvoke"/> a delay after each request; requests never cancel one another.</summary>
public sealed class DelayedTrigger : Component
{
    [Setting]
    private bool executateAtStart;

    [Setting]
    private bool executateOnEnable;

    /// <summary>Seconds of game time that <see cref="StartDelay()"/> waits.</summary>
    [Setting]
    private float delay;

    public GameEvent onInvoke = new();

    public void StartDelay() => StartDelay(delay);

    public void StartDelay(float seconds) => StartRoutine(Delay(seconds));

    protected override void OnEnabled()
    {
        if (executateOnEnable)
        {
            StartDelay();
        }
    }

    protected override void OnFirstFrame()
    {
        if (executateAtStart)
        {
            StartDelay();
        }
    }

    private IEnumerator Delay(float seconds)
    {
        yield return Wait.Seconds(seconds);
        onInvoke.Invoke();
    }
}
