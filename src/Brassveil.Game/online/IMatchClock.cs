namespace Brassveil.Game.Online;

/// <summary>
/// The arena's clock as the facade sees it: when the server's phone leaves a match, the facade
/// starts it again, so the phone that stays takes the lead. Kept to this one call so that the
/// online code needs nothing of the arena's.
/// </summary>
public interface IMatchClock
{
    void StartClock();
}
