using System.Globalization;
using Brassveil.Game.Arena;
using Brassveil.Game.Platform;

namespace Brassveil.Game.Online;

// The room listener: what the facade does as a match room is set up, connects, loses a player or is left.
// The balls of the participants are not created here yet; the match setup that spawns them comes later.
public sealed partial class PlayGamesScript
{
    private readonly List<Participant> roomParticipants = [];

    public void OnRoomSetupProgress(float percent)
    {
        onRoomSetupProgress.Invoke(percent / 100f);
        if (showWaitingRoom && !waitingRoom)
        {
            Client.RealTime.ShowWaitingRoomUI();
            waitingRoom = true;
        }
    }

    public void OnRoomConnected(bool success)
    {
        if (!success)
        {
            onRoomFailed.Invoke();
        }
        else
        {
            IsMultiplayer = true;
            ResetGame();
            roomParticipants.Clear();
            roomParticipants.AddRange(Client.RealTime.GetConnectedParticipants());
            string? self = LocalParticipant?.ParticipantId;
            IsServer = roomParticipants.Count > 0 && string.Equals(roomParticipants[0].ParticipantId, self, StringComparison.Ordinal);
            onRoomConnected.Invoke();
        }

        waitingRoom = false;
    }

    public void OnLeftRoom()
    {
        onLeftRoom.Invoke();
        IsMultiplayer = false;
        waitingRoom = false;
    }

    public void OnPeersConnected(string[] participantIds)
    {
    }

    public void OnParticipantLeft(Participant participant) => OnPeersDisconnected([participant.ParticipantId]);

    public void OnPeersDisconnected(string[] participantIds)
    {
        for (int i = 0; i < roomParticipants.Count; i++)
        {
            var leaver = roomParticipants[i];
            if (Array.IndexOf(participantIds, leaver.ParticipantId) < 0
                || string.Equals(leaver.ParticipantId, LocalParticipant?.ParticipantId, StringComparison.Ordinal))
            {
                continue;
            }

            if (!loseLocalPlayer && !loseEnnemyPlayer)
            {
                onError.Invoke(string.Format(CultureInfo.InvariantCulture, "{0} left the game", leaver.DisplayName));
            }

            if (!(loseLocalPlayer && loseEnnemyPlayer))
            {
                Lose(false);
            }

            if (i == 0)
            {
                // The server left: the one who stays leads now, so the bonuses go on appearing for them.
                roomParticipants.RemoveAt(i--);
                onServerLeft.Invoke(leaver.ParticipantId);
                IsServer = roomParticipants.Count > 0 && string.Equals(roomParticipants[0].ParticipantId, LocalParticipant?.ParticipantId, StringComparison.Ordinal);
                World.FindOne<Clock>()?.StartClock();
            }
        }
    }
}
