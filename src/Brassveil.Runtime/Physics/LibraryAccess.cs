using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Brassveil.Runtime;

/// <summary>
/// The physics library's own members that a kinematic body's step needs when the runtime takes it
/// over (<see cref="BodyLink"/>): the body's sweep, velocities and pose updates, and whether the
/// world has shapes its broad phase has not paired yet. They are reached by name, without
/// reflection; a library version without them fails on first use, which the physics tests show.
/// </summary>
internal static class LibraryAccess
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    public static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_linearVelocity")]
    public static extern ref AetherVector2 LinearVelocityOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_angularVelocity")]
    public static extern ref float AngularVelocityOf(Body body);

    /// <summary>The body's transform from its sweep's end.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    public static extern void SynchronizeTransform(Body body);

    /// <summary>The body's shapes moved in the broad phase over its sweep, as after a solved step.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    public static extern void SynchronizeFixtures(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    public static extern ref bool HasNewFixture(AetherWorld world);
}
