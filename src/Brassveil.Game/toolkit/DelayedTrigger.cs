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

    private readonly RoutineBodies<Delay> delays;

    // Kept, so a delay started in play makes nothing; requests that overlap each take a body of their own.
    public DelayedTrigger()
    {
        delays = new(() => new Delay(this));
        delays.Reserve(1);
    }

    public void StartDelay(float seconds) => delays.Idle().Play(seconds);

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

    private sealed class Delay(DelayedTrigger trigger) : RoutineBody
    {
        private readonly KeptWait wait = new();
        private float seconds;
        private bool waited;

        public void Play(float length)
        {
            seconds = length;
            Run(trigger);
        }

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = wait.For(seconds);
                return true;
            }

            trigger.onInvoke.Invoke();
            return false;
        }

        protected override void Restarting() => waited = false;
    }
}
