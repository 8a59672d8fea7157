namespace Brassveil.Game.Online;

/// <summary>
/// A tie goes to the player who stayed in play longer. Each phone learns of its own loss at once and
/// of the other's a link delay later, so two losses closer together than that delay would each look
/// second on the phone that did not lose it, and both phones would record a loss. Each loss message
/// therefore carries its sender's loss time in milliseconds of its own match clock, and both phones
/// compare the same two stamps; a message without one ("1", as older copies send) falls back to the
/// order in which the losses were learnt.
/// </summary>
public sealed partial class PlayGamesScript
{
    private int? localLossStamp;
    private int? opponentLossStamp;

    /// <summary>Notes the local ball's loss and returns the stamp its loss message carries.</summary>
    internal int StampLocalLoss()
    {
        int stamp = (int)Math.Clamp(Math.Round((Clock.TimeExact - matchStart) * 1000.0), 2, int.MaxValue);
        localLossStamp ??= stamp;
        return localLossStamp.Value;
    }

    /// <summary>The stamp the opponent's loss message carried; 1, the bare loss text, is no stamp.</summary>
    internal void NoteOpponentLossStamp(int stamp)
    {
        if (stamp > 1)
        {
            opponentLossStamp ??= stamp;
        }
    }

    /// <summary>On a tie, whether the local player stayed longer; the server's player wins stamps that are equal.</summary>
    private bool LocalLostSecond(bool thisCallIsLocal) => (localLossStamp, opponentLossStamp) switch
    {
        ({ } local, { } opponent) when local != opponent => local > opponent,
        ({ }, { }) => IsServer,
        _ => thisCallIsLocal,
    };

    private void ClearLossStamps()
    {
        localLossStamp = null;
        opponentLossStamp = null;
    }
}
