namespace Brassveil.Runtime;

/// <summary>Moments in the frame at which engine systems (UI pointer routing, drawing) do their work.</summary>
public enum FramePhase
{
    /// <summary>Input was sampled; before physics and frame callbacks.</summary>
    AfterInput,

    /// <summary>Frame callbacks, routines and scene loading are done; the world pass and UI pass draw now.</summary>
    Render,
}

/// <summary>An engine system the host plugs into the frame loop.</summary>
public interface IFrameSystem
{
    void Run(World world, FramePhase phase);
}

/// <summary>The physics world: advances one fixed step and reports new contacts to the world.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances <paramref name="seconds"/> of game time, then delivers contacts that began.</summary>
    void Step(World world, float seconds);
}
