using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>The achievements screen: every achievement of the game, unlocked or locked, as the service holds them.</summary>
public sealed class AchievementsScreen : ServiceScreen
{
    [Setting]
    private Text? listLabel;

    /// <summary>Shown while the service answers.</summary>
    [Setting]
    private string loadingText = "Loading...";

    [Setting]
    private string failedText = "The achievements could not be loaded";

    /// <summary>The lines last shown, one per achievement.</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    protected override GameServicesScreen Screen => GameServicesScreen.Achievements;

    /// <summary>Each achievement of the game with the title it shows, in the order of the list.</summary>
    public static IReadOnlyList<(string Id, string Title)> All =>
    [
        (BrassveilResources.achievement_hourglass, "Hourglass: score 50"),
        (BrassveilResources.achievement_timer, "Timer: score 100"),
        (BrassveilResources.achievement_time_master, "Time master: score 200"),
        (BrassveilResources.achievement_chronos, "Chronos: score 500"),
        (BrassveilResources.achievement_slow_down_the_time, "Slow down the time: a time bounce"),
        (BrassveilResources.achievement_reverse_gravity, "Reverse gravity: a gravity bounce"),
    ];

    protected override void OnShown()
    {
        listLabel?.SetText(loadingText);
        Client.LoadAchievements(OnLoaded);
    }

    private void OnLoaded(bool ok, IReadOnlyList<AchievementState> states)
    {
        if (!ok)
        {
            Lines = [];
            listLabel?.SetText(failedText);
            return;
        }

        var lines = new List<string>();
        foreach (var (id, title) in All)
        {
            bool unlocked = states.Any(s => s.Unlocked && string.Equals(s.AchievementId, id, StringComparison.Ordinal));
            lines.Add(unlocked ? $"{title}  -  unlocked" : $"<color=#8A8A8A>{title}  -  locked</color>");
        }

        Lines = lines;
        listLabel?.SetText(string.Join('\n', lines));
    }
}
