using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

// A trap's end, kept by its platform from the start so the trap allocates nothing in play.
public sealed partial class ClockPlatform
{
    private static readonly WaitSeconds TrapShown = new(5f);

    /// <summary>Starts the trap's end (<see cref="Removal"/>) as a routine of this platform.</summary>
    /// <returns>The running routine, or null when it could not start.</returns>
    public Routine? StartRemoval() => (removal ??= new Removal(this)).Play();

    /// <summary>5 s in the trap's colour, about 5 s of ever faster blinking, then the platform is destroyed.</summary>
    private sealed class Removal(ClockPlatform platform) : RoutineBody
    {
        private readonly KeptWait blink = new();
        private int step;
        private double end;
        private float left;

        public Routine? Play() => Run(platform);

        public override bool MoveNext()
        {
            var p = platform;
            switch (step)
            {
                case 0:
                    p.SetColor(BounceType.Trap);
                    step = 1;
                    Current = TrapShown;
                    return true;
                case 1:
                    end = p.Clock.TimeExact + 5.0;
                    goto case 2;
                case 2:
                    if (end > p.Clock.TimeExact)
                    {
                        left = (float)(end - p.Clock.TimeExact);
                        p.SetColor(BounceType.Undefined);
                        step = 3;
                        Current = blink.For(0.2f * left);
                        return true;
                    }

                    step = 4;
                    p.World.Destroy(p.SceneObject);
                    return false;
                case 3:
                    p.SetColor(BounceType.Trap);
                    step = 2;
                    Current = blink.For(0.2f * left);
                    return true;
                default:
                    return false;
            }
        }

        protected override void Restarting() => step = 0;
    }
}
