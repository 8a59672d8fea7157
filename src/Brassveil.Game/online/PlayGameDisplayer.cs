using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>The facade's scene-side relay: commands that scene data binds, forwarded to the one facade.</summary>
public sealed class PlayGameDisplayer : Component
{
    public bool IsMultiplayer => PlayGames?.IsMultiplayer ?? false;

    private PlayGamesScript? PlayGames { get; set; }

    public void AddScoreToLeaderboard(int score) => PlayGames?.AddScoreToLeaderboard(score);

    public void UnlockAchievement(string id) => PlayGames?.UnlockAchievement(id);

    public void IncrementAchievement(string id, int stepsToIncrement) => PlayGames?.IncrementAchievement(id, stepsToIncrement);

    public void ShowAchievementsUI() => PlayGames?.ShowAchievementsUI();

    public void ShowLeaderboardsUI() => PlayGames?.ShowLeaderboardsUI();

    public void LeaveRoom() => PlayGames?.LeaveRoom();

    protected override void OnCreated() => PlayGames = World.FindOne<PlayGamesScript>();
}
