using Brassveil.Game.Display;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

// The scoring side of the facade: score texts, losses and the match outcome, achievements, the leaderboard.
public sealed partial class PlayGamesScript
{
    private static readonly Action<bool> IgnoreAnswer = static _ => { };

    private int scoreLocal;
    private int scoreEnnemy;

    // One facade lives for the whole process, so these are the process's loss flags.
    private bool loseLocalPlayer;
    private bool loseEnnemyPlayer;

    private bool achievment1;
    private bool achievment2;
    private bool achievment3;
    private bool achievment4;

    // The match's score text, written on every score of a match into a buffer kept for the run.
    private readonly char[] matchScore = new char[MatchScoreText.MaxLength];
    private int matchScoreLength;

    /// <summary>The score text of the match, as the label shows it: written in place, it makes nothing.</summary>
    public ReadOnlySpan<char> MatchScore => matchScore.AsSpan(0, matchScoreLength);

    /// <summary>Raised after every score of a match, once <see cref="MatchScore"/> holds the new text.</summary>
    public event Action? MatchScoreChanged;

    /// <summary>Records a ball's score and raises <see cref="onScore"/> with the label's text.</summary>
    public void Score(int score, bool isLocalPlayer)
    {
        if (IsMultiplayer)
        {
            if (isLocalPlayer)
            {
                scoreLocal = score;
            }
            else
            {
                scoreEnnemy = score;
            }

            RecordScore(score, isLocalPlayer);
            WriteMatchScore();
            MatchScoreChanged?.Invoke();

            // The match scene's label takes the characters; a string is made only for a listener.
            if (onScore.ListenerCount > 0)
            {
                onScore.Invoke(new string(MatchScore));
            }
        }
        else
        {
            scoreLocal = score;
            onScore.Invoke(NumberText.Of(score));
        }

        if (isLocalPlayer)
        {
            UnlockScoreAchievement(score);
        }
    }

    /// <summary>Records a lost ball; outside a match the game ends, in a match the second loss decides it.</summary>
    public void Lose(bool isLocalPlayer)
    {
        if (isLocalPlayer)
        {
            AddScoreToLeaderboard(scoreLocal);
            loseLocalPlayer = true;
            World.FindOne<NoiseCameraUpgrated>()?.StartNoise();
        }
        else
        {
            loseEnnemyPlayer = true;
        }

        if (IsMultiplayer)
        {
            RecordLoss(isLocalPlayer);
        }
        else
        {
            onLoseLocal.Invoke(scoreLocal);
            AddScoreToLeaderboard(scoreLocal);
            return;
        }

        if (!loseLocalPlayer || !loseEnnemyPlayer)
        {
            return;
        }

        onEnd.Invoke(scoreLocal == scoreEnnemy ? "equality" : MatchScoreString());

        // On a tie the player who lost second stayed longer.
        bool won = scoreLocal > scoreEnnemy || (scoreLocal == scoreEnnemy && LocalLostSecond(isLocalPlayer));
        RecordOutcome(won);
        if (won)
        {
            onWin.Invoke();
        }
        else
        {
            onLose.Invoke();
        }

        LeaveRoom();
    }

    /// <summary>Reports the score achievement of the score's range, once per run of the app.</summary>
    public void UnlockScoreAchievement(int score)
    {
        if (!IsAuthenticated(false))
        {
            return;
        }

        switch (score)
        {
            case >= 500:
                Unlock(ref achievment4, BrassveilResources.achievement_chronos);
                break;
            case >= 200:
                Unlock(ref achievment3, BrassveilResources.achievement_time_master);
                break;
            case >= 100:
                Unlock(ref achievment2, BrassveilResources.achievement_timer);
                break;
            case >= 50:
                Unlock(ref achievment1, BrassveilResources.achievement_hourglass);
                break;
        }
    }

    public void UnlockAchievement(string id)
    {
        if (IsAuthenticated(false))
        {
            Client.ReportProgress(id, 100.0, IgnoreAnswer);
        }
    }

    public void IncrementAchievement(string id, int stepsToIncrement)
    {
        if (IsAuthenticated(false))
        {
            Client.IncrementAchievement(id, stepsToIncrement, IgnoreAnswer);
        }
    }

    public void AddScoreToLeaderboard(int score)
    {
        if (IsAuthenticated(false))
        {
            Client.ReportScore(score, BrassveilResources.leaderboard_clock, IgnoreAnswer);
        }
    }

    public void ShowAchievementsUI()
    {
        if (IsAuthenticated(true))
        {
            Client.ShowAchievementsUI();
        }
    }

    public void ShowLeaderboardsUI()
    {
        if (IsAuthenticated(true))
        {
            Client.ShowLeaderboardUI();
        }
    }

    /// <summary>Leaves the room; the match is over on this phone before the service confirms it.</summary>
    public void LeaveRoom()
    {
        roomUnderWay = false;
        Client.RealTime.LeaveRoom();
        IsMultiplayer = false;
    }

    /// <summary>Clears the scores and losses of the last game, so the next one starts from nothing.</summary>
    internal void ResetGame()
    {
        scoreLocal = 0;
        scoreEnnemy = 0;
        loseLocalPlayer = false;
        loseEnnemyPlayer = false;
        ClearLossStamps();
        WriteMatchScore();
    }

    private bool IsAuthenticated(bool showFailure)
    {
        bool signedIn = Client.IsAuthenticated;
        if (!signedIn && showFailure)
        {
            onNotConnected.Invoke();
        }

        return signedIn;
    }

    private void WriteMatchScore() => matchScoreLength = MatchScoreText.Write(scoreLocal, scoreEnnemy, matchScore);

    // Once a match, for its outcome.
    private string MatchScoreString()
    {
        WriteMatchScore();
        return new string(MatchScore);
    }

    private void Unlock(ref bool reported, string id)
    {
        if (!reported)
        {
            UnlockAchievement(id);
            reported = true;
        }
    }
}
