namespace Brassveil.Runtime;

/// <summary>Moments in the frame at which engine systems (UI pointer routing, drawing) do their work.</summary>
public enum FramePhase
{
    /// <summary>Input was sampled; before physics and frame callbacks.</summary>
    AfterInput,

    /// <summary>Frame callbacks, routines and scene loading are done; the world pass and UI pass draw now.</summary>
    Render,
}

/// <summary>A set of <see cref="FramePhase"/>s.</summary>
[Flags]
public enum FramePhaseSet
{
    None = 0,
    AfterInput = 1,
    Render = 2,
    All = AfterInput | Render,
}

/// <summary>An engine system the host plugs into the frame loop.</summary>
public interface IFrameSystem
{
    /// <summary>The phases the system works in, read when it is added: it is not called in the others.</summary>
    FramePhaseSet Phases => FramePhaseSet.All;

    void Run(World world, FramePhase phase);
}

/// <summary>The physics world: advances one fixed step and reports new contacts to the world.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances <paramref name="seconds"/> of game time, then delivers contacts that began.</summary>
    void Step(World world, float seconds);
}
