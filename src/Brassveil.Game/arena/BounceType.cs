namespace Brassveil.Game.Arena;

/// <summary>The kind of a platform, or of a bounce. <see cref="Player"/> is a bounce on the other ball and never a platform's kind.</summary>
public enum BounceType
{
    Undefined = 0,
    Bonus = 1,
    Trap = 2,
    Time = 3,
    InverseGravity = 4,
    Player = 5,
}
