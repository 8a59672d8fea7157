using Brassveil.Game.Online;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

// The bonus timers and trap removals, kept from the arena's load and run again, so play allocates nothing.
public sealed partial class Clock
{
    private RoutineBodies<BonusTimer>? bonusTimers;
    private RoutineBodies<PlatformRemoval>? removals;

    private void ReserveTimers()
    {
        (bonusTimers ??= new(() => new BonusTimer(this))).Reserve(4);
        (removals ??= new(() => new PlatformRemoval(this))).Reserve(1);
    }

    private void StartBonus(BounceType type, float delay, float minDelay, float maxDelay)
    {
        ReserveTimers();
        bonusTimers!.Idle().Play(type, delay, minDelay, maxDelay);
    }

    private void StartRemoval(ClockPlatform target)
    {
        ReserveTimers();
        removals!.Idle().Play(target);
    }

    /// <summary>
    /// After <c>delay</c> s, while the clock runs and more than <see cref="minPlatform"/> platforms are
    /// left: draws plain platforms until one is plain, gives it the kind, waits until it is used up,
    /// then waits a random length between the two delays.
    /// </summary>
    private sealed class BonusTimer(Clock clock) : RoutineBody
    {
        private readonly KeptWait wait = new();

        // The kind's platform is in play until it is used up: the scheduler looks at the flag each frame, the timer sleeps.
        private readonly WaitWhile inPlay = new(clock.bonusState);
        private BounceType type;
        private float delay;
        private float minDelay;
        private float maxDelay;
        private int step;
        private int index;

        public void Play(BounceType kind, float first, float min, float max)
        {
            (type, delay, minDelay, maxDelay) = (kind, first, min, max);
            Run(clock);
        }

        public override bool MoveNext()
        {
            var c = clock;
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = wait.For(delay);
                    return true;
                case 1:
                    if (!c.clock || c.platforms.Count <= minPlatform)
                    {
                        step = 4;
                        return false;
                    }

                    index = c.World.Random.Range(0, c.platforms.Count);
                    goto case 5;
                case 2:
                    // Drawn after the wait, so a platform removed meanwhile cannot be picked.
                    index = c.World.Random.Range(0, c.platforms.Count);
                    goto case 5;
                case 3:
                    if (c.bonusState[(int)type])
                    {
                        Current = inPlay.Set((int)type);
                        return true;
                    }

                    step = 1;
                    Current = wait.For(c.World.Random.Range(minDelay, maxDelay));
                    return true;
                case 5:
                    if (c.platforms[index].platformType != BounceType.Undefined)
                    {
                        step = 2;
                        Current = null;
                        return true;
                    }

                    var platform = c.platforms[index];
                    platform.Bonus(type);
                    c.bonusState[(int)type] = true;
                    c.SendData(DataStreamType.Bonus, platform.Id, (int)type);
                    if (type == BounceType.Trap)
                    {
                        c.StartRemoval(platform);
                    }

                    step = 3;
                    goto case 3;
                default:
                    return false;
            }
        }

        protected override void Restarting() => step = 0;
    }

    // By the platform itself, not its list index: with two traps under way the first removal
    // shifts the list, and an index taken 10 s earlier would then remove the wrong platform.
    private sealed class PlatformRemoval(Clock clock) : RoutineBody
    {
        private ClockPlatform? target;
        private bool waited;

        public void Play(ClockPlatform platform)
        {
            target = platform;
            Run(clock);
        }

        public override bool MoveNext()
        {
            if (!waited && target!.SceneObject.ActiveInHierarchy)
            {
                waited = true;
                Current = target.StartRemoval();
                return true;
            }

            clock.platforms.Remove(target!);
            clock.bonusState[(int)BounceType.Trap] = false;
            target = null;
            Current = null;
            return false;
        }

        protected override void Restarting() => waited = false;
    }
}
