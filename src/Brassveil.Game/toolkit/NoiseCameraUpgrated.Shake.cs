/*
 * Runs the camera shake as a resumable state machine that a single body can replay. Play stores
 * the amplitude and segment count and starts the run; each MoveNext then resumes at the saved
 * step: the optional delay, the setup, or the turn in progress. The owner supplies timing,
 * intensity ranges and camera, and its startRotation and noise fields are written from here.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

// The shake, kept and run again rather than made anew on every loss.
public sealed partial class NoiseCameraUpgrated
{
    /// <summary>The shake itself: n − 1 random angles around the rest rotation, then back to rest.</summary>
    private sealed class Shake(NoiseCameraUpgrated owner) : RoutineBody
    {
        private readonly KeptWait wait = new();
        private float height;
        private int vibration;
        /// <summary>
        /// Where MoveNext resumes: 0 start, 1 after the delay, 3 turning, 4 finished. Step 2 is
        /// reached only by goto, so it is never stored.
        /// </summary>
        private int step;
        private Transform? target;
        private float segment;
        private Vector3 rest;
        private Quaternion from;
        private Quaternion to;
        private int i;
        private double end;

        public Routine? Play(float amplitude, int segments)
        {
            (height, vibration) = (amplitude, segments);
            return Run(owner);
        }

        public override bool MoveNext()
        {
            var o = owner;
            Current = null;
            switch (step)
            {
                case 0:
                    // A negative count ends the run before the delay, leaving the camera
                    // untouched.
                    if (vibration < 0)
                    {
                        return Done();
                    }

                    if (o.delay > 0f)
                    {
                        step = 1;
                        Current = wait.For(o.delay);
                        return true;
                    }

                    goto case 1;
                case 1:
                    target = o.CameraTransform;
                    if (target is null)
                    {
                        o.noise = null;
                        return Done();
                    }

                    // A count of 0 gives an endless segment; the loop then runs none and only restores rest.
                    segment = o.duration / vibration;
                    // Rest is read after the delay, so the shake centres on the rotation the
                    // camera has by then.
                    o.startRotation = target.LocalRotation;
                    rest = Euler.FromQuaternion(o.startRotation);
                    from = o.startRotation;
                    i = 0;
                    goto case 2;
                case 2:
                    if (i >= vibration)
                    {
                        target!.LocalRotation = o.startRotation;
                        o.noise = null;
                        return Done();
                    }

                    var random = o.World.Random;
                    float rx = random.Range(o.minIntensity.X, o.maxIntensity.X);
                    float ry = random.Range(o.minIntensity.Y, o.maxIntensity.Y);
                    float rz = random.Range(o.minIntensity.Z, o.maxIntensity.Z);
                    // The last segment leads back to rest: a count of 3 gives two random angles
                    // and the return, a count of 1 no visible movement.
                    to = i == vibration - 1
                        ? o.startRotation
                        : Euler.ToQuaternion(new Vector3(rest.X + (height * rx), rest.Y + (height * ry), rest.Z + (height * rz)));
                    end = o.Clock.TimeExact + segment;
                    goto case 3;
                case 3:
                    // Passing this test means segment is above zero, so the division holds. With a
                    // segment of 0.2 and 0.05 left, f is 0.75. A zero duration runs through all
                    // segments in one call.
                    if (end > o.Clock.TimeExact)
                    {
                        float f = (float)((segment - (end - o.Clock.TimeExact)) / segment);
                        target!.LocalRotation = Quaternion.Lerp(from, to, Math.Clamp(f, 0f, 1f));
                        step = 3;
                        return true;
                    }

                    // The next turn starts from the angle just aimed at, within the same call, so
                    // no frame is lost between segments.
                    from = to;
                    i++;
                    goto case 2;
                default:
                    return false;
            }
        }

        protected override void Restarting() => step = 0;

        private bool Done()
        {
            // Step 4 falls to the default case, so further calls return false until Restarting
            // sets it back to 0.
            step = 4;
            target = null;
            return false;
        }
    }
}
