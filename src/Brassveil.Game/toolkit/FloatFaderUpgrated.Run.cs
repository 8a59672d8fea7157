using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

// One fade as a kept routine body: a platform's fader restarts on every hit, and a fresh routine each time allocated.
public sealed partial class FloatFaderUpgrated
{
    // A looping fade starts the next one from its own last step, so two bodies take turns.
    private RoutineBodies<FadeRun>? runs;

    private RoutineBodies<FadeRun> Runs => runs ??= new(() => new FadeRun(this));

    private Routine? RunFade(float end) => Runs.Idle().Play(end);

    // Made with the fader, so the first fade in play (a platform's first hit) makes nothing.
    private void ReserveRuns() => Runs.Reserve(loopMode == LoopMode.Loop ? 2 : 1);

    /// <summary>
    /// <c>Fade(end)</c>: waits <c>delay</c>, then moves the value from where it stands to <c>end</c> over
    /// <c>duration</c> scaled by the share of the range still to travel; at the end it reports, and a
    /// looping fader turns around.
    /// </summary>
    private sealed class FadeRun(FloatFaderUpgrated fader) : RoutineBody
    {
        private const int Begin = 0;
        private const int Delayed = 1;
        private const int Moving = 2;
        private const int Turning = 3;
        private const int Ended = 4;

        private float end;
        private int step;
        private double length;
        private double startTime;
        private double endTime;
        private float from;

        public Routine? Play(float target)
        {
            end = target;
            return Run(fader);
        }

        public override bool MoveNext()
        {
            var f = fader;
            switch (step)
            {
                case Begin:
                    if (f.delay > 0f)
                    {
                        step = Delayed;
                        Current = Wait.Seconds(f.delay);
                        return true;
                    }

                    return StartMoving(f);
                case Delayed:
                    return StartMoving(f);
                case Moving:
                    return Move(f);
                case Turning:
                    step = Ended;
                    Turn(f);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Restarting() => step = Begin;

        private bool StartMoving(FloatFaderUpgrated f)
        {
            f.restoreFade = true;

            // The full duration scaled by the share of the range still to travel.
            length = f.duration / (Math.Abs(f.targetValue - f.startValue) / (double)Math.Abs(end - f.currentValue));
            if (!double.IsFinite(length) || length < 0.0)
            {
                length = 0.0;
            }

            startTime = f.Clock.TimeExact;
            endTime = startTime + length;
            from = f.currentValue;
            step = Moving;
            return Move(f);
        }

        private bool Move(FloatFaderUpgrated f)
        {
            Current = null;
            if (f.Clock.TimeExact < endTime)
            {
                float t = (float)((f.Clock.TimeExact - startTime) / length);
                float eased = Math.Clamp(f.Ease(t), 0f, 1f);
                f.CurrentValue = from + ((end - from) * eased);
                return true;
            }

            if (f.fadeMode != FadeMode.Curve)
            {
                f.CurrentValue = end;
            }

            f.onTargetValueReached.Invoke();
            f.fade = null;
            f.restoreFade = false;
            if (f.loopMode != LoopMode.Loop)
            {
                step = Ended;
                return false;
            }

            if (length <= 0.0 && f.delay <= 0f)
            {
                // A fade of no length would repeat forever within this one frame.
                step = Turning;
                return true;
            }

            step = Ended;
            Turn(f);
            return false;
        }

        private static void Turn(FloatFaderUpgrated f)
        {
            if (f.fadeState)
            {
                f.ReverseFade();
            }
            else
            {
                f.StartFade();
            }
        }
    }
}
