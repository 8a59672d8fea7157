namespace Brassveil.Game.Toolkit;

/// <summary>Space in which a modifier reads and writes positions and rotations.</summary>
public enum SimulationSpace
{
    Local = 0,
    World = 1,
}
