using Brassveil.Game.Display;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>
/// The score state of each participant of the current match, in memory only, for displayers to
/// follow. The facade fills it from its room records when a room connects and feeds it the
/// scores and losses the facade receives.
/// </summary>
public class ParticipantPlayer : DataAsset, IValueChangeNotifier, ISaveHandler
{
    public const string AssetFileName = "ParticipantPlayer";

    // Kept out of the asset's data: the list starts empty on every launch.
    [NonSerialized]
    private readonly List<ParticipantPlayerData> participants = [];

    [NonSerialized]
    private readonly GameEvent onValueChange = new();

    [NonSerialized]
    private bool losed;

    public virtual GameEvent OnValueChange => onValueChange;

    /// <summary>Every participant has lost.</summary>
    public bool Losed => losed;

    public IReadOnlyList<ParticipantPlayerData> Participants => participants;

    /// <summary>Nothing of it is stored.</summary>
    public virtual void Save()
    {
    }

    public virtual void Load()
    {
    }

    /// <summary>Starts a new match's records, one per participant in room order.</summary>
    public void Begin(IEnumerable<ParticipantPlayerData> records)
    {
        participants.Clear();
        participants.AddRange(records);
        losed = false;
        onValueChange.Invoke();
    }

    public void Score(string participantId, int score)
    {
        if (Find(participantId) is { } record)
        {
            record.Score = score;
            onValueChange.Invoke();
        }
    }

    public void Lose(string participantId)
    {
        if (Find(participantId) is not { } record)
        {
            return;
        }

        record.Lose = true;
        losed = participants.TrueForAll(p => p.Lose);
        onValueChange.Invoke();
    }

    /// <summary>The first record with the id; the first record of all when none has it.</summary>
    private ParticipantPlayerData? Find(string participantId)
    {
        if (participants.Count == 0)
        {
            return null;
        }

        foreach (var record in participants)
        {
            if (string.Equals(record.ParticipantId, participantId, StringComparison.Ordinal))
            {
                return record;
            }
        }

        return participants[0];
    }
}
