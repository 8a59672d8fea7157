using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

// The ball's timed effects, kept and restarted rather than made anew on every bounce.
public sealed partial class PlayerClock
{
    /// <summary>An effect on the ball's model over a length of game time drawn when it starts; it ends once now reaches its end.</summary>
    private abstract class ModelEffect(PlayerClock ball) : RoutineBody
    {
        private bool started;

        protected PlayerClock Ball { get; } = ball;

        protected Transform Model { get; private set; } = null!;

        /// <summary>Game time at which the effect ends.</summary>
        protected float End { get; set; }

        public Routine? Play(Transform model)
        {
            Model = model;
            return Run(Ball);
        }

        public override bool MoveNext()
        {
            var clock = Ball.Clock;
            if (!started)
            {
                started = true;
                Begin(clock.Time);
            }

            if (End > clock.Time)
            {
                Apply(clock.Time);
                return true;
            }

            Ended();
            return false;
        }

        protected override void Restarting() => started = false;

        /// <summary>Draws the effect's values and sets <see cref="End"/>.</summary>
        protected abstract void Begin(float now);

        protected abstract void Apply(float now);

        protected abstract void Ended();
    }

    /// <summary>Squash: over d in [0.25, 1] s the scale wobbles by Perlin noise, fading with c = (end − now) / d; the scale stays as the last frame left it.</summary>
    private sealed class SquashEffect(PlayerClock ball) : ModelEffect(ball)
    {
        private float d;

        protected override void Begin(float now)
        {
            d = Ball.World.Random.Range(0.25f, 1f);
            End = now + d;
        }

        protected override void Apply(float now)
        {
            float c = (End - now) / d;
            float p = (Perlin.Noise(2f * c, 0f) - 0.5f) * c;
            Model.LocalScale = new Vector3(1f + p, 1f - p, 1f);
        }

        protected override void Ended() => Ball.deformationRoutine = null;
    }

    /// <summary>Spin: over d in [1, 5] s from a1 in [−720, 720] degrees back toward a0, fast at first and slowing down.</summary>
    private sealed class SpinEffect(PlayerClock ball) : ModelEffect(ball)
    {
        private float d;
        private float a0;
        private float a1;

        protected override void Begin(float now)
        {
            d = Ball.World.Random.Range(1f, 5f);

            // The quaternion's z component taken as degrees, as the model has always done: it starts
            // the spin back to within a degree of upright.
            a0 = Model.LocalRotation.Z;
            a1 = Ball.World.Random.Range(-720f, 720f);
            End = now + d;
        }

        protected override void Apply(float now)
        {
            float c = (End - now) / d;
            float e = 1f - MathF.Sin((1f - c) * Pi * 0.5f);
            Model.LocalRotation = Euler.ToQuaternion(new Vector3(0f, 0f, a0 + ((a1 - a0) * e)));
        }

        protected override void Ended() => Ball.rotationRoutine = null;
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
