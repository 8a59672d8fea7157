using System.Diagnostics;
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
/// platform's own handlers change it); two dynamic bodies go in creation order. A collider on a
/// child of its body's object is told too, after the body's object. <see cref="Contact.Other"/> is
/// the other body's object; each side's <see cref="Contact.Point"/> lies on the other one's
/// collision surface; <see cref="Contact.RelativeVelocity"/> is the receiver's velocity minus the
/// other's at that point, as they met (before the step resolved the touch).
/// </para>
/// <para>
/// Bodies never sleep: the library would not wake a resting body when gravity changes. Its sleep
/// bookkeeping is therefore switched off for the process (every body here refuses sleep anyway).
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
    private readonly List<Collider> rehoming = [];

    // The driven bodies of this step that may be stepped here, in link order.
    private BodyLink[] mayStepHere = new BodyLink[16];
    private int quietCount;
    // The library's time is read on one step in this many (a power of two) and counted for each:
    // reading the clock four times a step would cost a tenth of what the library's step does.
    private const int TimedStepEvery = 4;

    private readonly LibraryStep libraryStep;
    private long nextOrder;
    private long libraryTicks;
    private long steps;

    public PhysicsWorld(World world)
        : this(world, new ListBroadPhase())
    {
    }

    /// <summary>A world on the library's own broad phase (its box tree), which tests compare with.</summary>
    internal PhysicsWorld(World world, nkast.Aether.Physics2D.Collision.IBroadPhase broadPhase)
    {
        this.world = world;
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        BroadPhase = broadPhase;
        simulation = new AetherWorld(broadPhase) { Gravity = PhysicsScale.ToPhysics(DefaultGravity) };
        simulation.ContactManager.BeginContact = OnBeginContact;
        libraryStep = LibraryStep.For(simulation);
    }

    /// <summary>Global gravity in game units per second squared (z is ignored); takes effect at the next step.</summary>
    public Vector3 Gravity
    {
        get => PhysicsScale.ToGame(simulation.Gravity);
        set => simulation.Gravity = PhysicsScale.ToPhysics(value);
    }

    /// <summary>
    /// Whether kinematic bodies that touch nothing are stepped by the runtime rather than solved by
    /// the library as islands of their own (the same poses, to the bit, for less work). Off, every
    /// body is the library's and the library's own step runs; tests compare the two.
    /// </summary>
    internal bool StepsQuietBodies { get; set; } = true;

    /// <summary>Steps of bodies the runtime made in the library's stead, since the world began.</summary>
    internal long BodiesSteppedHere { get; set; }

    /// <summary>Of those, the steps of bodies the library held contacts for that did not touch.</summary>
    internal long BodiesSteppedHereNearOthers { get; set; }

    /// <summary>The library world's broad phase, which bodies stepped here move their shapes in.</summary>
    internal nkast.Aether.Physics2D.Collision.IBroadPhase BroadPhase { get; }

    /// <summary>Objects that have a body in the simulation.</summary>
    public int BodyCount => links.Count;

    internal Log Log => world.Log;

    /// <summary>The world's count of scale and parent changes under colliders, which bodies check their shapes' scales by.</summary>
    internal long ShapeScaleChanges => world.ShapeScaleChanges;

    /// <summary>
    /// Bytes allocated inside the physics library's steps since the world began (its continuous
    /// collision checks make two small arrays each), so measurements can tell them from the game's.
    /// </summary>
    public long LibraryBytesAllocated { get; private set; }

    /// <summary>
    /// Time spent inside the physics library's steps since the world began (the runtime's own steps
    /// of quiet bodies, made in the middle of the library's, are left out), measured on one step in
    /// four and counted four times: a figure for long runs, not for single steps.
    /// </summary>
    public TimeSpan LibraryTime => TimeSpan.FromSeconds(libraryTicks / (double)Stopwatch.Frequency);

    /// <summary>The world's physics, created and plugged in if it has none yet.</summary>
    public static PhysicsWorld Of(World world) => Of(world, null);

    /// <summary>As <see cref="Of(World)"/>, a new one made on the given broad phase.</summary>
    internal static PhysicsWorld Of(World world, nkast.Aether.Physics2D.Collision.IBroadPhase? broadPhase)
    {
        switch (world.Physics)
        {
            case PhysicsWorld existing:
                return existing;
            case null:
                var created = broadPhase is null ? new PhysicsWorld(world) : new PhysicsWorld(world, broadPhase);
                world.Physics = created;
                return created;
            default:
                throw new InvalidOperationException($"the world already runs another physics simulation ({world.Physics.GetType().Name})");
        }
    }

    public void Step(World world, float seconds)
    {
        // One pass: a body's drive reads only what its own placing left, so each is driven at once.
        quietCount = 0;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            link.BeforeStep(seconds);
            if (link.Drive(seconds))
            {
                if (quietCount == mayStepHere.Length)
                {
                    Array.Resize(ref mayStepHere, mayStepHere.Length * 2);
                }

                mayStepHere[quietCount++] = link;
            }
        }

        began.Clear();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        if (!StepsQuietBodies)
        {
            simulation.Step(seconds);

            // The library keeps its stopwatch's raw ticks in a TimeSpan without converting them.
            libraryTicks += simulation.UpdateTime.Ticks;
        }
        else
        {
            bool timed = (steps++ & (TimedStepEvery - 1)) == 0;
            long started = timed ? Stopwatch.GetTimestamp() : 0;
            if (libraryStep.Begin(seconds))
            {
                try
                {
                    StepQuietBodies(seconds, timed);
                    libraryStep.Solve();
                }
                finally
                {
                    libraryStep.End();
                }
            }

            libraryTicks += timed ? TimedStepEvery * (Stopwatch.GetTimestamp() - started) : 0;
        }

        LibraryBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        for (int i = 0; i < links.Count; i++)
        {
            links[i].AfterStep();
        }

        // Callbacks may add or remove bodies; the records hold everything they need.
        for (int i = 0; i < began.Count; i++)
        {
            var c = began[i];
            var toA = new Contact(c.B.Owner, Planar(c.OnB), Planar(-c.NormalAToB), Planar(c.VelocityA - c.VelocityB));
            var toB = new Contact(c.A.Owner, Planar(c.OnA), Planar(c.NormalAToB), Planar(c.VelocityB - c.VelocityA));
            bool aFirst = c.ADynamic != c.BDynamic ? c.ADynamic : c.A.Order <= c.B.Order;
            if (aFirst)
            {
                DeliverTo(c.A.Owner, c.ShapeOwnerA, toA);
                DeliverTo(c.B.Owner, c.ShapeOwnerB, toB);
            }
            else
            {
                DeliverTo(c.B.Owner, c.ShapeOwnerB, toB);
                DeliverTo(c.A.Owner, c.ShapeOwnerA, toA);
            }
        }

        began.Clear();
    }

    /// <summary>
    /// Inside the library's step, with its contacts up to date: a body that touches nothing now is
    /// one the solver would take as an island of its own, and is stepped here. Its time is not the
    /// library's; it makes nothing on the heap, so the library's bytes need no correction.
    /// </summary>
    private void StepQuietBodies(float seconds, bool timed)
    {
        long started = timed ? Stopwatch.GetTimestamp() : 0;
        var quiet = mayStepHere;
        for (int i = 0; i < quietCount; i++)
        {
            quiet[i].StepIfQuiet(seconds);
            quiet[i] = null!;
        }

        quietCount = 0;
        libraryTicks -= timed ? TimedStepEvery * (Stopwatch.GetTimestamp() - started) : 0;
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
        RehomeColliders();
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (body.Link is { } link)
        {
            link.Detach(body);
            RehomeColliders();
            DropIfEmpty(link);
        }
    }

    internal void AddCollider(Collider collider) => HomeFor(collider).Attach(collider);

    internal void RemoveCollider(Collider collider)
    {
        if (collider.Link is { } link)
        {
            link.Detach(collider);
            DropIfEmpty(link);
        }
    }

    /// <summary>To the body's object, then to the object of the collider that touched when that is another one (a child).</summary>
    private static void DeliverTo(SceneObject bodyOwner, SceneObject shapeOwner, in Contact contact)
    {
        bodyOwner.World.DeliverContact(bodyOwner, contact);
        if (shapeOwner != bodyOwner)
        {
            shapeOwner.World.DeliverContact(shapeOwner, contact);
        }
    }

    private static Vector3 Planar(Vector2 v) => new(v.X, v.Y, 0f);

    /// <summary>The link a collider belongs to: the nearest enabled body on its object or an ancestor, else its own object's.</summary>
    private BodyLink HomeFor(Collider collider)
    {
        for (var o = collider.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<PhysicsBody>() is { Link: { } link })
            {
                return link;
            }
        }

        return LinkFor(collider.SceneObject);
    }

    /// <summary>A body came or went: every collider moves to the body it now belongs to.</summary>
    private void RehomeColliders()
    {
        rehoming.Clear();
        foreach (var link in links)
        {
            rehoming.AddRange(link.Colliders);
        }

        foreach (var collider in rehoming)
        {
            var home = HomeFor(collider);
            if (collider.Link != home)
            {
                collider.Link?.Detach(collider);
                home.Attach(collider);
            }
        }

        rehoming.Clear();
        for (int i = links.Count - 1; i >= 0; i--)
        {
            DropIfEmpty(links[i]);
        }
    }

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
        if (!link.IsEmpty || !linksByObject.ContainsKey(link.Owner))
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
            (contact.FixtureA.Tag as Collider)?.SceneObject ?? a.Owner,
            (contact.FixtureB.Tag as Collider)?.SceneObject ?? b.Owner,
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
        SceneObject ShapeOwnerA,
        SceneObject ShapeOwnerB,
        bool ADynamic,
        bool BDynamic,
        Vector2 OnA,
        Vector2 OnB,
        Vector2 NormalAToB,
        Vector2 VelocityA,
        Vector2 VelocityB);
}
