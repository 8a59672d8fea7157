namespace Brassveil.Game.Online;

/// <summary>
/// This phone's own ball as the facade sees it: when the room goes away under a match that is
/// still being played (the connection was lost), the facade ends the ball's game where it is.
/// Kept to this one call so that the online code needs nothing of the arena's.
/// </summary>
public interface IMatchBall
{
    /// <summary>Ends the game of a ball still in play, with the score it has; does nothing once the ball is lost.</summary>
    void EndCutShort();
}
