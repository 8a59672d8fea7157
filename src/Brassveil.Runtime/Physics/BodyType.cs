namespace Brassveil.Runtime;

/// <summary>How a physics body moves.</summary>
public enum BodyType
{
    /// <summary>Simulated: gravity, forces and contacts move it, and its transform follows it.</summary>
    Dynamic,

    /// <summary>Not simulated: it stays put (velocity reads 0) unless code moves its transform or calls a move; contacts still push others.</summary>
    Kinematic,

    /// <summary>Scenery. Like kinematic, it follows its transform when code (or a turning parent) moves it.</summary>
    Static,
}
