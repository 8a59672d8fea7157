using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Brassveil.Runtime;

/// <summary>
/// The library world's step, made of the library's own parts in the order its step calls them,
/// split in two where the runtime steps its quiet bodies (<see cref="BodyLink.StepIfQuiet"/>):
/// after the narrow phase has brought every contact up to date at the step's start, before the
/// solver. Only there is it known which kinematic bodies the solver would take as islands of
/// their own. The library's step timer is left out (it reads the clock seven times a step).
/// <para>
/// The solver's parts take the library's step settings, a structure the library keeps to itself:
/// they are bound once, by name, for that structure, which is filled through a copy of its layout.
/// Both are checked when the world is made, so a library version that differs fails at once.
/// </para>
/// </summary>
internal abstract class LibraryStep
{
    protected LibraryStep(AetherWorld world) => World = world;

    protected AetherWorld World { get; }

    public static LibraryStep For(AetherWorld world)
    {
        var settings = typeof(AetherWorld).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep")
            ?? throw new MissingMemberException("the physics library has no step settings structure");
        return (LibraryStep)Activator.CreateInstance(typeof(Parts<>).MakeGenericType(settings), world)!;
    }

    /// <summary>
    /// The step up to its narrow phase: new shapes paired, the world locked, controllers run and
    /// contacts updated. False (and nothing done) for a disabled world, as the library's step does.
    /// A true return must be followed by <see cref="End"/>, whatever happens in between.
    /// </summary>
    public abstract bool Begin(float seconds);

    /// <summary>The rest of the step: the solver, continuous collision and the clearing of forces.</summary>
    public abstract void Solve();

    /// <summary>Unlocks the world.</summary>
    public void End() => LibraryAccess.SetLocked(World, false);

    /// <summary>The library's step settings as its step fills them, in the same layout.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Settings
    {
        public float Dt;
        public float DtRatio;
        public float InvDt;
        public int PositionIterations;
        public int VelocityIterations;
        public bool WarmStarting;
    }

    private sealed class Parts<TSettings> : LibraryStep
        where TSettings : struct
    {
        private readonly Solver solve;
        private readonly ContinuousSolver solveContinuous;
        private TSettings step;
        private SolverIterations iterations;

        public Parts(AetherWorld world)
            : base(world)
        {
            const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
            solve = typeof(AetherWorld).GetMethod("Solve", Private, [typeof(TSettings).MakeByRefType()])?.CreateDelegate<Solver>()
                ?? throw new MissingMethodException("the physics library's world has no Solve");
            solveContinuous = typeof(AetherWorld).GetMethod("SolveTOI", Private, [typeof(TSettings).MakeByRefType(), typeof(SolverIterations).MakeByRefType()])?.CreateDelegate<ContinuousSolver>()
                ?? throw new MissingMethodException("the physics library's world has no SolveTOI");
            CheckLayout();
        }

        private delegate void Solver(AetherWorld world, ref TSettings step);

        private delegate void ContinuousSolver(AetherWorld world, ref TSettings step, ref SolverIterations iterations);

        private ref Settings Mirror => ref Unsafe.As<TSettings, Settings>(ref step);

        public override bool Begin(float seconds)
        {
            if (World.IsLocked)
            {
                throw new InvalidOperationException("The World is locked.");
            }

            if (!World.Enabled)
            {
                return false;
            }

            ref bool hasNewFixture = ref LibraryAccess.HasNewFixture(World);
            if (hasNewFixture)
            {
                LibraryAccess.FindNewContacts(World.ContactManager);
                hasNewFixture = false;
            }

            iterations = new SolverIterations
            {
                PositionIterations = nkast.Aether.Physics2D.Settings.PositionIterations,
                VelocityIterations = nkast.Aether.Physics2D.Settings.VelocityIterations,
                TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
                TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
                AutoClearForces = true,
            };
            step = default;
            ref var s = ref Mirror;
            s.PositionIterations = iterations.PositionIterations;
            s.VelocityIterations = iterations.VelocityIterations;
            s.Dt = seconds;
            s.InvDt = seconds > 0f ? 1f / seconds : 0f;
            s.DtRatio = LibraryAccess.InverseLastStep(World) * seconds;
            s.WarmStarting = true;
            LibraryAccess.SetLocked(World, true);
            try
            {
                for (int i = 0; i < World.ControllerList.Count; i++)
                {
                    World.ControllerList[i].Update(seconds);
                }

                LibraryAccess.Collide(World.ContactManager);
            }
            catch
            {
                End();
                throw;
            }

            return true;
        }

        public override void Solve()
        {
            ref var s = ref Mirror;
            if (LibraryAccess.StepComplete(World) && s.Dt > 0f)
            {
                solve(World, ref step);
            }

            if (nkast.Aether.Physics2D.Settings.ContinuousPhysics && s.Dt > 0f)
            {
                solveContinuous(World, ref step, ref iterations);
            }

            if (iterations.AutoClearForces)
            {
                World.ClearForces();
            }

            if (s.Dt > 0f)
            {
                LibraryAccess.InverseLastStep(World) = s.InvDt;
            }
        }

        /// <summary>Each field written through the copy reads back by its own name.</summary>
        private void CheckLayout()
        {
            step = default;
            ref var s = ref Mirror;
            s.Dt = 1f;
            s.DtRatio = 2f;
            s.InvDt = 3f;
            s.PositionIterations = 4;
            s.VelocityIterations = 5;
            s.WarmStarting = true;
            object boxed = step;
            const BindingFlags Fields = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
            bool Is(string name, object value) => Equals(typeof(TSettings).GetField(name, Fields)?.GetValue(boxed), value);
            if (Unsafe.SizeOf<TSettings>() != Unsafe.SizeOf<Settings>() || typeof(TSettings).GetFields(Fields).Length != 6
                || !Is("dt", 1f) || !Is("dtRatio", 2f) || !Is("inv_dt", 3f)
                || !Is("positionIterations", 4) || !Is("velocityIterations", 5) || !Is("warmStarting", true))
            {
                throw new MissingMemberException("the physics library's step settings do not have the layout this runtime was built for");
            }

            step = default;
        }
    }
}
