using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

// The ball's timed effects, kept and restarted rather than made anew on every bounce.
public sealed partial class PlayerClock
{
    /// <summary>Squash: over d in [0.25, 1] s the scale wobbles by Perlin noise, fading with c = (end − now) / d; the scale stays as the last frame left it.</summary>
    private sealed class SquashEffect(PlayerClock ball) : RoutineBody
    {
        private Transform model = null!;
        private float d;
        private float end;
        private bool started;

        public Routine? Play(Transform target)
        {
            model = target;
            return Run(ball);
        }

        public override bool MoveNext()
        {
            var clock = ball.Clock;
            if (!started)
            {
                started = true;
                d = ball.World.Random.Range(0.25f, 1f);
                end = clock.Time + d;
            }

            if (end > clock.Time)
            {
                float c = (end - clock.Time) / d;
                float p = (Perlin.Noise(2f * c, 0f) - 0.5f) * c;
                model.LocalScale = new Vector3(1f + p, 1f - p, 1f);
                return true;
            }

            ball.deformationRoutine = null;
            return false;
        }

        protected override void Restarting() => started = false;
    }

    /// <summary>Spin: over d in [1, 5] s from a1 in [−720, 720] degrees back toward a0, fast at first and slowing down.</summary>
    private sealed class SpinEffect(PlayerClock ball) : RoutineBody
    {
        private Transform model = null!;
        private float d;
        private float a0;
        private float a1;
        private float end;
        private bool started;

        public Routine? Play(Transform target)
        {
            model = target;
            return Run(ball);
        }

        public override bool MoveNext()
        {
            var clock = ball.Clock;
            if (!started)
            {
                started = true;
                d = ball.World.Random.Range(1f, 5f);

                // The quaternion's z component taken as degrees, as the model has always done: it starts
                // the spin back to within a degree of upright.
                a0 = model.LocalRotation.Z;
                a1 = ball.World.Random.Range(-720f, 720f);
                end = clock.Time + d;
            }

            if (end > clock.Time)
            {
                float c = (end - clock.Time) / d;
                float e = 1f - MathF.Sin((1f - c) * Pi * 0.5f);
                model.LocalRotation = Euler.ToQuaternion(new Vector3(0f, 0f, a0 + ((a1 - a0) * e)));
                return true;
            }

            ball.rotationRoutine = null;
            return false;
        }

        protected override void Restarting() => started = false;
    }

    /// <summary>A flag held false for 0.2 s of game time, then set again: the score's and the player bounce's cooldowns.</summary>
    private sealed class Cooldown(PlayerClock ball, Action<bool> set) : RoutineBody
    {
        private static readonly WaitSeconds Length = new(0.2f);
        private bool waited;

        public void Play() => Run(ball);

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                set(false);
                Current = Length;
                return true;
            }

            set(true);
            return false;
        }

        protected override void Restarting() => waited = false;
    }
}
