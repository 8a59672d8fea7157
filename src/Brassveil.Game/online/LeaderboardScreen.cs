/*
 * Each showing puts up a loading text, requests the leaderboard, and lets the callback replace
 * that text with a failure notice, an empty notice or the ranking. Every outcome goes through
 * SetText, which keeps Shown and the label on the same text.
 */
using System.Globalization;
using System.Text;
using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>The leaderboard screen: the top scores, best first, and the player's own rank below them.</summary>
public sealed class LeaderboardScreen : ServiceScreen
{
    [Setting]
    private Text? listLabel;

    [Setting]
    private int top = 10;

    [Setting]
    private string loadingText = "Loading...";

    [Setting]
    private string failedText = "The leaderboard could not be loaded";

    [Setting]
    private string emptyText = "No scores yet";

    /// <summary>The text last shown.</summary>
    public string Shown { get; private set; } = string.Empty;

    protected override GameServicesScreen Screen => GameServicesScreen.Leaderboard;

    protected override void OnShown()
    {
        // Set before the request, so an answer that came back at once would not be overwritten by
        // the loading text.
        SetText(loadingText);
        Client.LoadLeaderboard(BrassveilResources.leaderboard_clock, top, OnLoaded);
    }

    private void OnLoaded(bool ok, LeaderboardPage page)
    {
        if (!ok)
        {
            SetText(failedText);
            return;
        }

        // With no entries the method ends here, so page.Own is not consulted.
        if (page.Top.Count == 0)
        {
            SetText(emptyText);
            return;
        }

        var text = new StringBuilder();
        foreach (var entry in page.Top)
        {
            text.Append(CultureInfo.InvariantCulture, $"{entry.Rank}. {entry.DisplayName}  {entry.Score}\n");
        }

        // The last entry already ended its line, so this leaves one blank line above the player's
        // own.
        text.Append('\n');
        text.Append(page.Own is { } own
            ? string.Create(CultureInfo.InvariantCulture, $"You: rank {own.Rank}, best {own.Score}")
            : "You: no score yet");
        SetText(text.ToString());
    }

    private void SetText(string value)
    {
        // Stored even when no label is set.
        Shown = value;
        listLabel?.SetText(value);
    }
}
