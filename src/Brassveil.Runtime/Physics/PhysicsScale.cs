using System.Numerics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brassveil.Runtime;

/// <summary>
/// The one conversion between game units (what transforms, colliders and components use) and the
/// physics library's own units.
/// <para>
/// The library has limits fixed in its code, measured on this version: a body moves at most 2 of
/// its units per step (100 units/s at the 0.02 s step; faster velocities are cut to that), and a
/// contact slower than 1 unit/s along its normal does not bounce, whatever the restitution. The
/// arena is small (the camera shows about 2.3 game units above and below its centre, gravity is
/// 1 game unit/s²), so game speeds run from a few tenths of a unit per second to about ten.
/// </para>
/// <para>
/// 5 physics units per game unit puts both limits out of the way: the speed cap is 20 game units/s
/// (the whole screen height in under a quarter of a second) and bounces work down to
/// 0.2 game units/s. A ball of radius 0.1 becomes 0.5 physics units and a platform 0.05 thick
/// becomes 0.25, sizes the library handles well; its collision skin (0.01) and slop (0.005)
/// shrink to a thousandth or two of a game unit, far below anything visible.
/// </para>
/// </summary>
public static class PhysicsScale
{
    /// <summary>Physics units per game unit.</summary>
    public const float PhysicsUnitsPerGameUnit = 5f;

    /// <summary>The fastest a body can move, in game units per second at the fixed step.</summary>
    public const float MaxSpeed = 2f / GameClock.PhysicsStep / PhysicsUnitsPerGameUnit;

    /// <summary>Contacts slower than this along their normal (game units per second) do not bounce.</summary>
    public const float RestitutionThreshold = 1f / PhysicsUnitsPerGameUnit;

    internal static AetherVector2 ToPhysics(Vector3 game) => new(game.X * PhysicsUnitsPerGameUnit, game.Y * PhysicsUnitsPerGameUnit);

    internal static AetherVector2 ToPhysics(Vector2 game) => new(game.X * PhysicsUnitsPerGameUnit, game.Y * PhysicsUnitsPerGameUnit);

    internal static Vector3 ToGame(AetherVector2 physics) => new(physics.X / PhysicsUnitsPerGameUnit, physics.Y / PhysicsUnitsPerGameUnit, 0f);

    /// <summary>Lengths, positions and velocities scale once; forces too (mass is the same in both).</summary>
    internal static float LengthToPhysics(float game) => game * PhysicsUnitsPerGameUnit;

    /// <summary>A torque is a length times a force, so it scales twice.</summary>
    internal static float TorqueToPhysics(float game) => game * PhysicsUnitsPerGameUnit * PhysicsUnitsPerGameUnit;
}
