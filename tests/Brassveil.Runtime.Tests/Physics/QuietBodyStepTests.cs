using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Physics;

/// <summary>
/// Kinematic bodies that touch nothing are stepped by the runtime instead of the library, inside a
/// step made of the library's parts, on the runtime's broad phase: the whole simulation must come
/// out the same to the bit as when the library steps every body on its own box tree.
/// </summary>
public sealed class QuietBodyStepTests
{
    [Fact]
    public void ARingOfTurningPlatformsAndABouncingBallMoveExactlyAsWhenTheLibraryStepsEveryBody()
    {
        var quiet = Run(stepsQuietBodies: true, out long steppedHere, out long nearOthers, out int contacts);
        var library = Run(stepsQuietBodies: false, out long steppedByLibraryRun, out _, out int libraryContacts);

        // The run has to exercise every kind of step: bodies left to the runtime, with and without
        // contacts that do not touch yet, and touches that leave them to the library.
        Assert.True(steppedHere > 1000, $"{steppedHere} steps of quiet bodies");
        Assert.True(nearOthers > 100, $"{nearOthers} steps of quiet bodies near the ball");
        Assert.Equal(0, steppedByLibraryRun);
        Assert.True(contacts > 10, $"{contacts} contacts");
        Assert.Equal(libraryContacts, contacts);

        Assert.Equal(library.Count, quiet.Count);
        for (int i = 0; i < library.Count; i++)
        {
            Assert.True(library[i] == quiet[i], $"frame {i}: {quiet[i]} against {library[i]}");
        }
    }

    /// <summary>Every frame's poses, velocities and broad-phase boxes, then every contact delivered, as raw bits.</summary>
    private static List<string> Run(bool stepsQuietBodies, out long steppedHere, out long nearOthers, out int contacts)
    {
        var scene = new PhysicsScene(new Vector3(0f, -1f, 0f), libraryBroadPhase: !stepsQuietBodies);
        scene.Physics.StepsQuietBodies = stepsQuietBodies;

        // A face that turns ever faster, with twelve platforms on its rim and a post that never moves.
        var face = scene.World.CreateObject("Face");
        face.AddComponent(new Turner());
        var platforms = new List<PhysicsBody>();
        for (int i = 0; i < 12; i++)
        {
            float angle = i * MathF.Tau / 12f;
            var p = scene.Platform(new Vector3(MathF.Cos(angle) * 1.05f, MathF.Sin(angle) * 1.05f, 0f), new Vector3(0.4f, 0.07f, 1f), BodyType.Kinematic, face, $"Platform{i}");
            p.Transform.EulerAngles = new Vector3(0f, 0f, (angle * 180f / MathF.PI) + 90f);
            platforms.Add(p.GetComponent<PhysicsBody>()!);
        }

        scene.Platform(new Vector3(0f, -0.2f, 0f), new Vector3(0.1f, 0.1f, 1f), name: "Post");
        var ball = scene.Ball(new Vector3(0.08f, -0.7f, 0f), radius: 0.06f, restitution: 0.3f, mass: 5f);
        ball.SceneObject.AddComponent(new Steering());

        var frames = new List<string>();
        for (int frame = 0; frame < 1800; frame++)
        {
            scene.Host.Step();
            var line = new System.Text.StringBuilder();
            Bits(line, ball.Position);
            Bits(line, ball.Velocity);
            foreach (var platform in platforms)
            {
                Bits(line, platform.Position);
                Bits(line, platform.Transform.Rotation.Z);

                // The broad phase's box too: it decides when contacts are made.
                var body = platform.Link!.Body;
                body.World.ContactManager.BroadPhase.GetFatAABB(body.FixtureList[0].Proxies[0].ProxyId, out var box);
                Bits(line, box.LowerBound.X);
                Bits(line, box.LowerBound.Y);
                Bits(line, box.UpperBound.X);
                Bits(line, box.UpperBound.Y);
            }

            frames.Add(line.ToString());
        }

        steppedHere = scene.Physics.BodiesSteppedHere;
        nearOthers = scene.Physics.BodiesSteppedHereNearOthers;
        contacts = scene.Contacts.Count;
        foreach (var (receiver, contact) in scene.Contacts)
        {
            var line = new System.Text.StringBuilder(receiver).Append(' ').Append(contact.Other.Name).Append(' ');
            Bits(line, contact.Point);
            Bits(line, contact.Normal);
            Bits(line, contact.RelativeVelocity);
            frames.Add(line.ToString());
        }

        return frames;
    }

    private static void Bits(System.Text.StringBuilder line, Vector3 v)
    {
        Bits(line, v.X);
        Bits(line, v.Y);
    }

    private static void Bits(System.Text.StringBuilder line, float f) => line.Append(BitConverter.SingleToInt32Bits(f).ToString("x8")).Append(' ');

    private sealed class Turner : Component
    {
        private float degrees;
        private float speed = 10f;

        protected override void OnPhysicsStep()
        {
            speed += 0.5f;
            degrees += speed * GameClock.PhysicsStep;
            Transform.EulerAngles = new Vector3(0f, 0f, degrees);
        }
    }

    // Sways the ball from side to side and kicks it up now and then, so it meets many platforms.
    private sealed class Steering : Component
    {
        private int steps;

        protected override void OnPhysicsStep()
        {
            var body = GetComponent<PhysicsBody>()!;
            steps++;
            body.AddForce(new Vector3((steps / 40 % 2 == 0 ? 1f : -1f) * 20f, 0f, 0f));
            if (steps % 90 == 0)
            {
                body.AddVelocityChange(new Vector3(0f, 1.5f, 0f));
            }
        }
    }
}
