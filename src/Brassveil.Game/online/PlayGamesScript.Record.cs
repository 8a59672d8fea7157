using Brassveil.Runtime;

namespace Brassveil.Game.Online;

// The facade's account of the current match: the shared participants asset for displayers, and
// the match record for statistics and the outcome views.
public sealed partial class PlayGamesScript
{
    private ParticipantPlayer? participantPlayer;
    private double matchStart;

    /// <summary>The match under way or the last one decided; null before the first match.</summary>
    public MatchRecord? CurrentMatch { get; private set; }

    /// <summary>Raised once a match is decided, with its record.</summary>
    public event Action<MatchRecord>? MatchFinished;

    // The asset that the match ball's scene data names; a world that never loaded it has none to feed.
    private ParticipantPlayer? Scoreboard => participantPlayer ??= World.Assets.Loaded(ParticipantPlayer.AssetFileName) as ParticipantPlayer;

    private void BeginRecord()
    {
        matchStart = Clock.TimeExact;
        ParticipantPlayer2? local = null;
        ParticipantPlayer2? opponent = null;
        foreach (var record in participants)
        {
            if (record.IsLocalPlayer)
            {
                local ??= record;
            }
            else
            {
                opponent ??= record;
            }
        }

        CurrentMatch = new MatchRecord
        {
            LocalName = local?.Participant.DisplayName ?? Client.DisplayName,
            OpponentName = opponent?.Participant.DisplayName ?? string.Empty,
        };
        Scoreboard?.Begin(participants.Select(p => new ParticipantPlayerData(p.ParticipantId, p.IsLocalPlayer, p.IsServer)));
    }

    private void RecordScore(int score, bool isLocalPlayer)
    {
        if (CurrentMatch is not { Result: null } match)
        {
            return;
        }

        if (isLocalPlayer)
        {
            match.LocalScore = score;
        }
        else
        {
            match.OpponentScore = score;
        }

        if (ParticipantIdOf(isLocalPlayer) is { } id)
        {
            Scoreboard?.Score(id, score);
        }
    }

    private void RecordLoss(bool isLocalPlayer)
    {
        if (CurrentMatch is not { Result: null } match)
        {
            return;
        }

        // To the millisecond, as every other time the game writes down.
        double time = Math.Round(Clock.TimeExact - matchStart, 3);
        if (isLocalPlayer)
        {
            match.LocalLossTime ??= time;
        }
        else
        {
            match.OpponentLossTime ??= time;
        }

        if (ParticipantIdOf(isLocalPlayer) is { } id)
        {
            Scoreboard?.Lose(id);
        }
    }

    private void RecordOutcome(bool won)
    {
        if (CurrentMatch is { Result: null } match)
        {
            match.Result = won ? "win" : "lose";
            MatchFinished?.Invoke(match);
        }
    }

    private string? ParticipantIdOf(bool isLocalPlayer)
    {
        foreach (var record in participants)
        {
            if (record.IsLocalPlayer == isLocalPlayer)
            {
                return record.ParticipantId;
            }
        }

        return null;
    }
}
