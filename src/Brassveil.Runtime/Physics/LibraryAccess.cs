using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Brassveil.Runtime;

/// <summary>
/// The physics library's own members that a kinematic body's step needs when the runtime takes it
/// over (<see cref="BodyLink"/>): the body's sweep, velocities and pose updates; and the parts of
/// the world's step that <see cref="LibraryStep"/> calls in the library's order. They are reached
/// by name, without reflection; a library version without them fails on first use, which the
/// physics tests show.
/// </summary>
internal static class LibraryAccess
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    public static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_linearVelocity")]
    public static extern ref AetherVector2 LinearVelocityOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_angularVelocity")]
    public static extern ref float AngularVelocityOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    public static extern ref nkast.Aether.Physics2D.Common.Transform TransformOf(Body body);

    /// <summary>The body's shapes moved in the broad phase over its sweep, as after a solved step.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    public static extern void SynchronizeFixtures(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    public static extern ref bool HasNewFixture(AetherWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stepComplete")]
    public static extern ref bool StepComplete(AetherWorld world);

    /// <summary>The inverse of the last step's length, for the ratio of this step's to it.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invDt0")]
    public static extern ref float InverseLastStep(AetherWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsLocked")]
    public static extern void SetLocked(AetherWorld world, bool value);

    /// <summary>Pairs the shapes whose broad-phase boxes moved or were added since the last pairing.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    public static extern void FindNewContacts(ContactManager contacts);

    /// <summary>The narrow phase: every contact brought up to date at the bodies' present poses.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Collide")]
    public static extern void Collide(ContactManager contacts);
}
