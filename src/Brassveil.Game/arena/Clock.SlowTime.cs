using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

// The slow-down of a time platform, kept and run again rather than made anew on every hit.
public sealed partial class Clock
{
    /// <summary>
    /// <c>ChangeTime()</c>: the clock slows to 0.3 for 4 s, then for 2 s each frame
    /// f = 1 − (end − now) / 2 and <c>timeBonus</c> moves by (1 − <c>timeBonus</c>) × f, then it is 1 again.
    /// </summary>
    private sealed class SlowTime(Clock clock) : RoutineBody
    {
        private static readonly WaitSeconds Slowed = new(4f);
        private int step;
        private double end;

        public void Play() => Run(clock);

        public override bool MoveNext()
        {
            var c = clock;
            switch (step)
            {
                case 0:
                    c.timeBonus = 0.3f;
                    c.SetSlowTimeSound(0.4f, 0.3f);
                    step = 1;
                    Current = Slowed;
                    return true;
                case 1:
                    end = c.Clock.TimeExact + 2.0;
                    step = 2;
                    goto case 2;
                case 2:
                    Current = null;
                    if (end > c.Clock.TimeExact)
                    {
                        float f = 1f - (float)((end - c.Clock.TimeExact) / 2.0);
                        c.timeBonus += (1f - c.timeBonus) * f;
                        c.SetSlowTimeSound(0.5f + (0.7f * f), 0.3f + (0.7f * f));
                        return true;
                    }

                    step = 3;
                    c.timeBonus = 1f;
                    c.SetSlowTimeSound(1.2f, 1f);
                    c.increaseTimeSound?.Play();
                    return false;
                default:
                    return false;
            }
        }

        protected override void Restarting() => step = 0;
    }
}
