namespace Brassveil.Game.Platform;

/// <summary>What the service holds of one achievement for the signed-in player.</summary>
/// <param name="Steps">Steps added to an incremental achievement so far; 0 for the others.</param>
public sealed record AchievementState(string AchievementId, bool Unlocked, int Steps);
