using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Physics;

/// <summary>A tiny arena for physics tests: a headless world, balls, platforms and contact recording.</summary>
internal sealed class PhysicsScene
{
    /// <param name="libraryBroadPhase">The library's own box tree instead of the runtime's broad phase.</param>
    public PhysicsScene(Vector3? gravity = null, bool libraryBroadPhase = false)
    {
        Host = new HeadlessHost();
        Physics = PhysicsWorld.Of(World, libraryBroadPhase ? new nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase() : null);
        Physics.Gravity = gravity ?? Vector3.Zero;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics { get; }

    /// <summary>Every contact delivered, in delivery order, labelled by receiver.</summary>
    public List<(string Receiver, Contact Contact)> Contacts { get; } = [];

    public PhysicsBody Ball(Vector3 position, float radius = 0.1f, float restitution = 0f, float mass = 1f, string name = "Ball", SceneObject? parent = null)
    {
        var o = parent is null ? World.CreateObject(name) : World.CreateObject(name, parent);
        o.Tag = "Player";
        o.Transform.Position = position;
        o.AddComponent(new CircleCollider { Radius = radius });
        var body = o.AddComponent<PhysicsBody>();
        body.Restitution = restitution;
        body.Mass = mass;
        Record(o);
        return body;
    }

    /// <summary>A platform; without a body type it is bare scenery (a collider and no body).</summary>
    public SceneObject Platform(Vector3 position, Vector3 size, BodyType? type = null, SceneObject? parent = null, string name = "Platform")
    {
        var o = parent is null ? World.CreateObject(name) : World.CreateObject(name, parent);
        o.Tag = "Platform";
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size });
        if (type is { } t)
        {
            o.AddComponent(new PhysicsBody { BodyType = t });
        }

        Record(o);
        return o;
    }

    public void Record(SceneObject o) => o.AddComponent(new ContactRecorder { Into = Contacts });

    /// <summary>Steps whole physics steps (frames of 1/60 s, so 5 frames hold about 8 steps).</summary>
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Runs frames until the condition holds (at most 10 s of frames).</summary>
    public bool StepUntil(Func<bool> condition) => Host.StepUntil(condition, 600);

    private sealed class ContactRecorder : Component
    {
        public List<(string, Contact)> Into { get; set; } = [];

        protected override void OnContact(in Contact contact) => Into.Add((SceneObject.Name, contact));
    }
}
