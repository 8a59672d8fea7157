namespace Brassveil.Game.Platform;

/// <summary>The service's screens, which the game draws itself when the client asks for one.</summary>
public enum GameServicesScreen
{
    /// <summary>Progress of the room being set up.</summary>
    WaitingRoom,

    /// <summary>The players online, to pick one to invite (<see cref="IRealTimeClient.InvitePlayer"/>).</summary>
    Invitation,

    /// <summary>Every achievement, unlocked and locked (<see cref="IGameServicesClient.LoadAchievements"/>).</summary>
    Achievements,

    /// <summary>The top scores and the player's own rank (<see cref="IGameServicesClient.LoadLeaderboard"/>).</summary>
    Leaderboard,
}
