/*
 * Builds a ball with body, collider, identity, effects and sound in a TestArena, so that tests can
 * strike and inspect it without the scene file. The constructor fills the private fields of
 * PlayerClock by name and adds that component last, once the parts it refers to exist. Hit and
 * HitOtherBall deliver contacts straight to the world, so a test decides when a collision happens.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Online;
using Brassveil.Game.Tests.Support;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Ball;

/// <summary>A ball added to a test arena, wired the way the game scene wires it.</summary>
internal sealed class BallRig
{
    public BallRig(TestArena arena, Vector3 position, string? participantId = null, float boundsRadius = 10f)
    {
        Arena = arena;
        var w = arena.World;
        var ball = w.CreateObject("Ball");
        ball.Tag = "Player";
        ball.Transform.Position = position;
        Body = ball.AddComponent<PhysicsBody>();
        Body.FreezeRotation = true;
        ball.AddComponent<CircleCollider>();
        Identity = ball.AddComponent<MultiplayerIdentity>();
        ball.AddComponent<NoiseCameraUpgrated>();
        Model = w.CreateObject("Model", ball);
        Bounce = w.CreateObject("Bounce", ball).AddComponent<ParticleSystem>();
        Explosion = w.CreateObject("Explosion", ball).AddComponent<ParticleSystem>();
        LoseSound = w.CreateObject("Lose", ball).AddComponent<AudioSource>();
        // One second of silence, long enough to be found still playing a few frames after a loss.
        LoseSound.Clip = new AudioClip("lose", new float[44100], 44100);

        // Filled before it is added, so its references are in place when the world first sees it.
        // The fields are set by name, so renaming one in PlayerClock is not caught by the
        // compiler.
        Ball = new PlayerClock();
        Fields.Set(Ball, "graphics", Model.Transform);
        Fields.Set(Ball, "bounceEffect", Bounce);
        Fields.Set(Ball, "explosionEffect", Explosion);
        Fields.Set(Ball, "lose", LoseSound);
        Fields.Set(Ball, "speed", 2f);
        Ball.SphereBound.Radius = boundsRadius;
        ball.AddComponent(Ball);
        if (participantId is not null)
        {
            Identity.ParticipantId = participantId;
        }
    }

    public TestArena Arena { get; }

    public PlayerClock Ball { get; }

    public MultiplayerIdentity Identity { get; }

    public PhysicsBody Body { get; }

    public SceneObject Model { get; }

    public ParticleSystem Bounce { get; }

    public ParticleSystem Explosion { get; }

    public AudioSource LoseSound { get; }

    /// <summary>
    /// The property is not public, hence the reflection; if it is renamed, the look-up gives null
    /// and this throws.
    /// </summary>
    public float Horizontal => (float)typeof(PlayerClock).GetProperty("Horizontal", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(Ball)!;

    /// <summary>The ball touches the platform (contact point just below the ball), as the physics reports it: ball first.</summary>
    public void Hit(ClockPlatform platform)
    {
        // Both sides get the same point with opposite normals, up for the ball and down for the
        // platform. The order matters: a platform turns plain when it is hit, so a ball told
        // second would miss the bonus.
        var point = Ball.Transform.Position - new Vector3(0f, 0.5f, 0f);
        Arena.World.DeliverContact(Ball.SceneObject, new Contact(platform.SceneObject, point, Vector3.UnitY, Vector3.Zero));
        Arena.World.DeliverContact(platform.SceneObject, new Contact(Ball.SceneObject, point, -Vector3.UnitY, Vector3.Zero));
    }

    /// <summary>
    /// Only this ball is told of the contact. The point lies half a unit to its right, and the
    /// normal points back towards it.
    /// </summary>
    public void HitOtherBall(SceneObject other)
    {
        var point = Ball.Transform.Position + new Vector3(0.5f, 0f, 0f);
        Arena.World.DeliverContact(Ball.SceneObject, new Contact(other, point, -Vector3.UnitX, Vector3.Zero));
    }
}
