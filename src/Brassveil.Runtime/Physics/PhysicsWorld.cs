using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Brassveil.Runtime;

/// <summary>
/// The planar physics of a world, on the 2D physics library. Created on demand by the first body
/// or collider that comes alive (<see cref="Of"/>) and plugged into <see cref="World.Physics"/>.
/// <para>
/// Each physics step, after every component's physics-step callback: kinematic and static bodies
/// are driven by velocity to where their transforms (or moves) want them, dynamic bodies that code
/// moved are placed, gathered forces are handed over; the library advances 0.02 s; the transforms
/// of dynamic bodies follow them; then contacts that began are delivered.
/// </para>
/// <para>
/// Contacts are delivered after the library's step has finished, never inside it: callbacks may
/// therefore switch body types, change mass, move transforms and destroy objects at once, and a
/// force they add acts in the next step. Each new touch goes first to every component of the
/// dynamic body's object, then to the other object (so the ball reads a platform before the
/// platform's own handlers change it); two dynamic bodies go in creation order. Each side's
/// <see cref="Contact.Point"/> lies on the other object's surface.
/// </para>
/// <para>
/// Bodies never sleep: the library would not wake a resting body when gravity changes.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IPhysicsSimulation
{
    /// <summary>Gravity a new world starts with, in game units/s² (the arena sets its own).</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly AetherWorld simulation;
    private readonly World world;
    private readonly Dictionary<SceneObject, BodyLink> linksByObject = [];
    private readonly List<BodyLink> links = [];
    private readonly List<BeganContact> began = [];
    private long nextOrder;

    public PhysicsWorld(World world)
    {
        this.world = world;
        simulation = new AetherWorld(PhysicsScale.ToPhysics(DefaultGravity));
        simulation.ContactManager.BeginContact = OnBeginContact;
    }

    /// <summary>Global gravity in game units per second squared (z is ignored); takes effect at the next step.</summary>
    public Vector3 Gravity
    {
        get => PhysicsScale.ToGame(simulation.Gravity);
        set => simulation.Gravity = PhysicsScale.ToPhysics(value);
    }

    /// <summary>Objects that have a body in the simulation.</summary>
    public int BodyCount => links.Count;

    internal Log Log => world.Log;

    /// <summary>The world's physics, created and plugged in if it has none yet.</summary>
    public static PhysicsWorld Of(World world)
    {
        switch (world.Physics)
        {
            case PhysicsWorld existing:
                return existing;
            case null:
                var created = new PhysicsWorld(world);
                world.Physics = created;
                return created;
            default:
                throw new InvalidOperationException($"the world already runs another physics simulation ({world.Physics.GetType().Name})");
        }
    }

    public void Step(World world, float seconds)
    {
        for (int i = 0; i < links.Count; i++)
        {
            links[i].BeforeStep(seconds);
        }

        began.Clear();
        simulation.Step(seconds);

        for (int i = 0; i < links.Count; i++)
        {
            links[i].AfterStep();
        }

        // Callbacks may add or remove bodies; the records hold everything they need.
        for (int i = 0; i < began.Count; i++)
        {
            var c = began[i];
            bool aFirst = c.ADynamic != c.BDynamic ? c.ADynamic : c.A.Order <= c.B.Order;
            if (aFirst)
            {
                DeliverTo(c.A.Owner, c.B.Owner, c.OnB, -c.NormalAToB, c.VelocityA - c.VelocityB);
                DeliverTo(c.B.Owner, c.A.Owner, c.OnA, c.NormalAToB, c.VelocityB - c.VelocityA);
            }
            else
            {
                DeliverTo(c.B.Owner, c.A.Owner, c.OnA, c.NormalAToB, c.VelocityB - c.VelocityA);
                DeliverTo(c.A.Owner, c.B.Owner, c.OnB, -c.NormalAToB, c.VelocityA - c.VelocityB);
            }
        }

        began.Clear();
    }

    internal void AddBody(PhysicsBody body)
    {
        var link = LinkFor(body.SceneObject);
        if (link.Settings is { } other && other != body)
        {
            world.Log.Error($"'{body.SceneObject.Name}' has more than one PhysicsBody; only the first is used", body.SceneObject);
            return;
        }

        link.Attach(body);
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (body.Link is { } link)
        {
            link.Detach(body);
            DropIfEmpty(link);
        }
    }

    internal void AddCollider(Collider collider) => LinkFor(collider.SceneObject).Attach(collider);

    internal void RemoveCollider(Collider collider)
    {
        if (collider.Link is { } link)
        {
            link.Detach(collider);
            DropIfEmpty(link);
        }
    }

    private static void DeliverTo(SceneObject target, SceneObject other, Vector2 otherSurface, Vector2 normal, Vector2 relative) =>
        target.World.DeliverContact(target, new Contact(other, new Vector3(otherSurface.X, otherSurface.Y, 0f), new Vector3(normal.X, normal.Y, 0f), new Vector3(relative.X, relative.Y, 0f)));

    private BodyLink LinkFor(SceneObject owner)
    {
        if (linksByObject.TryGetValue(owner, out var link))
        {
            return link;
        }

        var t = owner.Transform;
        var body = simulation.CreateBody(PhysicsScale.ToPhysics(t.Position), PoseMath.TwistRadians(t.Rotation), AetherBodyType.Kinematic);
        link = new BodyLink(this, owner, nextOrder++, body);
        linksByObject.Add(owner, link);
        links.Add(link);
        return link;
    }

    private void DropIfEmpty(BodyLink link)
    {
        if (!link.IsEmpty)
        {
            return;
        }

        linksByObject.Remove(link.Owner);
        links.Remove(link);
        simulation.Remove(link.Body);
    }

    // Runs inside the library's step: only record, never call game code here.
    private bool OnBeginContact(AetherContact contact)
    {
        if (contact.FixtureA.Body.Tag is not BodyLink a || contact.FixtureB.Body.Tag is not BodyLink b
            || !ContactGeometry.Surfaces(contact, out var normal, out var onA, out var onB))
        {
            return true;
        }

        var mid = (onA + onB) * 0.5f;
        began.Add(new BeganContact(
            a,
            b,
            a.IsDynamic,
            b.IsDynamic,
            ToNumerics(onA) / PhysicsScale.PhysicsUnitsPerGameUnit,
            ToNumerics(onB) / PhysicsScale.PhysicsUnitsPerGameUnit,
            ToNumerics(normal),
            ToNumerics(contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(mid)) / PhysicsScale.PhysicsUnitsPerGameUnit,
            ToNumerics(contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(mid)) / PhysicsScale.PhysicsUnitsPerGameUnit));
        return true;
    }

    private static Vector2 ToNumerics(nkast.Aether.Physics2D.Common.Vector2 v) => new(v.X, v.Y);

    /// <summary>A touch that began during the library's step, in game units, waiting for delivery.</summary>
    private readonly record struct BeganContact(
        BodyLink A,
        BodyLink B,
        bool ADynamic,
        bool BDynamic,
        Vector2 OnA,
        Vector2 OnB,
        Vector2 NormalAToB,
        Vector2 VelocityA,
        Vector2 VelocityB);
}
