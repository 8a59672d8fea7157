namespace Brassveil.Game.Online;

/// <summary>The kind of a match message: its first field, written as this number.</summary>
public enum DataStreamType
{
    Position = 0,
    Bounce = 1,
    Bonus = 2,
    Synchronization = 3,
    Score = 4,
    Lose = 5,
    PlayerBounce = 6,
}
