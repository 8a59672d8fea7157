/*
 * Checks the camera shake of NoiseCameraUpgrated on a headless world, frame by frame. Each test
 * builds a Rig holding a main camera at 30 degrees about z and a separate shaker object, starts a
 * shake and lets Run step the host while it samples the camera's z angle. The samples and the
 * stored rest rotation then show how far the camera went and whether it came back. The expected
 * frame numbers rest on 60 steps per second and on the duration of 0.5 s that the Rig sets.
 */
using System.Numerics;
using Brassveil.Game.Tests.Support;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Toolkit;

public sealed class NoiseCameraTests
{
    private sealed class Rig
    {
        public Rig(Vector3 min, Vector3 max, float delay = 0f, int seed = 1)
        {
            Host = new HeadlessHost(seed);
            var camera = Host.World.CreateObject("Main Camera");
            camera.AddComponent<Camera>();
            // A rest angle other than zero shows that the shake is added to the camera's own
            // rotation and that the end restores it, not identity.
            camera.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
            Rest = camera.Transform.LocalRotation;
            Camera = camera.Transform;

            // The shaker sits elsewhere: it turns the main camera, not its own object.
            var shaker = Host.World.CreateObject("Shaker");
            Noise = shaker.AddComponent<NoiseCameraUpgrated>();
            Fields.Set(Noise, "minIntensity", min);
            Fields.Set(Noise, "maxIntensity", max);
            Fields.Set(Noise, "delay", delay);
            Fields.Set(Noise, "duration", 0.5f);
            // One step before any shake lets the new components start up with the fields set
            // above.
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public Transform Camera { get; }

        public Quaternion Rest { get; }

        public NoiseCameraUpgrated Noise { get; }

        /// <summary>Angle about z away from rest, degrees, each frame of the run.</summary>
        public List<float> Run(int frames)
        {
            var offsets = new List<float>();
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                // Shifting by 180 before the wrap and back after it gives a signed offset: z = 50
                // reads as 20, and z = 10 as -20, not 340. Rounding to three decimals lets rest
                // compare equal to exactly 0.
                offsets.Add(MathF.Round(Euler.Wrap(Camera.LocalEulerAngles.Z - 30f + 180f) - 180f, 3));
            }

            return offsets;
        }
    }

    [Fact]
    public void ShakeVisitsItsRandomAnglesAndEndsExactlyAtRest()
    {
        // Equal bounds on z: every random angle is the same offset, height × 10 degrees.
        var rig = new Rig(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f));

        rig.Noise.StartNoise(2f, 5);
        var offsets = rig.Run(40);

        // Five segments of 0.1 s (6 frames): out to 20 degrees, held for three, back in the last.
        Assert.Equal(20f, offsets.Max(), 2);
        // Index 11 is the twelfth frame, the end of the second segment, so the camera is still
        // held at 2 × 10 degrees.
        Assert.Equal(20f, offsets[11], 2);
        Assert.Equal(rig.Rest, rig.Camera.LocalRotation);
        // The shake takes 30 frames, so from index 31 on the camera has to be still.
        Assert.All(offsets.Skip(31), o => Assert.Equal(0f, o));
        Assert.Null(Fields.Get<Routine?>(rig.Noise, "noise"));
    }

    [Fact]
    public void DeactivatingTheShakerMidShakePutsTheCameraBackAtRest()
    {
        // Ten of the 30 frames leave the camera off rest when the shaker is switched off.
        var rig = new Rig(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f));
        rig.Noise.StartNoise(2f, 5);
        var offsets = rig.Run(10);
        Assert.NotEqual(0f, offsets[^1]);

        rig.Noise.SceneObject.SetActive(false);
        rig.Run(30);
        Assert.Equal(rig.Rest, rig.Camera.LocalRotation);

        // Back on, a new shake starts from rest and ends there.
        rig.Noise.SceneObject.SetActive(true);
        rig.Noise.StartNoise(2f, 5);
        rig.Run(40);
        Assert.Equal(rig.Rest, rig.Camera.LocalRotation);
    }

    [Fact]
    public void DoubleHeightDoublesEveryOffsetForTheSameDraws()
    {
        var one = new Rig(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), seed: 7);
        var two = new Rig(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), seed: 7);

        one.Noise.StartNoise(1f);
        two.Noise.StartNoise(2f);

        var a = one.Run(30);
        var b = two.Run(30);
        // Without one clear movement the comparison below would also pass for two cameras that
        // stand still.
        Assert.Contains(a, o => MathF.Abs(o) > 0.5f);
        Assert.Equal(a.Select(o => o * 2f), b, (x, y) => MathF.Abs(x - y) < 0.01f);
    }

    [Fact]
    public void StartingDuringAShakeSnapsBackToRestAndWaitsTheDelayAgain()
    {
        // The delay of 0.2 s is 12 frames, so the 20 frames below end 8 frames into the movement.
        var rig = new Rig(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f), delay: 0.2f);
        rig.Noise.StartNoise();
        rig.Run(20);
        Assert.NotEqual(rig.Rest, rig.Camera.LocalRotation);

        rig.Noise.StartNoise();

        // No step has run since the restart, so StartNoise itself has to put the camera back.
        Assert.Equal(rig.Rest, rig.Camera.LocalRotation);
        // Eleven frames still lie within the new delay of 12; three more reach the movement.
        Assert.All(rig.Run(11), o => Assert.Equal(0f, o));
        Assert.NotEqual(0f, rig.Run(3)[^1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-1)]
    public void ShakesWithoutRandomSegmentsNeverMoveTheCamera(int segments)
    {
        // The bounds exclude zero on all three axes, so a single random segment would turn the
        // camera visibly. Run reads z alone; the final rotation check covers x and y.
        var rig = new Rig(new Vector3(5f, 5f, 5f), new Vector3(9f, 9f, 9f));

        rig.Noise.StartNoise(1f, segments);

        Assert.All(rig.Run(40), o => Assert.Equal(0f, o));
        Assert.Equal(rig.Rest, rig.Camera.LocalRotation);
    }
}
