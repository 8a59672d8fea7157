using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>Fires the event of every authored date window that today's local date falls into.</summary>
public sealed class DateIntervalTrigger : Component
{
    /// <summary>Despite its name, acted on at each enable, not only the first frame.</summary>
    [Setting]
    private bool executeAtStart;

    [Setting]
    private DateInterval[] intervals = [];

    /// <summary>Tests every window in order against the platform's local date; all that match fire.</summary>
    public void Invoke()
    {
        var today = World.Platform.Now();
        foreach (var interval in intervals)
        {
            if (interval.Contains(today.Month, today.Day))
            {
                interval.onInterval.Invoke();
            }
        }
    }

    protected override void OnEnabled()
    {
        if (executeAtStart)
        {
            Invoke();
        }
    }
}
