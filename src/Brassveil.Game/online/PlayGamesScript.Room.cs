using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Online;

// Match rooms: requesting one, and what the facade does as a room is set up, connects, loses a
// player or is left. The facade is the listener of every room it asks for.
public sealed partial class PlayGamesScript
{
    private readonly List<ParticipantPlayer2> participants = [];

    // From a room request until this phone leaves or the setup fails: a room the service's loss
    // ends meanwhile ends as a failed one, so the scene can offer the way back.
    private bool roomUnderWay;

    /// <summary>True from a room request until the room connects, fails or is left.</summary>
    public bool IsSettingUpRoom => roomUnderWay && !IsMultiplayer;

    /// <summary>The records of the current room's participants, in the room's order.</summary>
    public IReadOnlyList<ParticipantPlayer2> Participants => participants;

    /// <summary>Asks for an automatically matched room.</summary>
    public void CreateQuickGame()
    {
        if (BeginRoomRequest())
        {
            Client.RealTime.CreateQuickGame(minOpponents, maxOpponents, gameVariant, this);
        }
    }

    /// <summary>Opens the invitation screen to pick the opponent of a new room.</summary>
    public void CreateWithInvitationScreen()
    {
        if (BeginRoomRequest())
        {
            Client.RealTime.CreateWithInvitationScreen(minOpponents, maxOpponents, gameVariant, this);
        }
    }

    /// <summary>Joins the room of an invitation this player received.</summary>
    public void AcceptInvitation(string invitationId)
    {
        if (BeginRoomRequest())
        {
            Client.RealTime.AcceptInvitation(invitationId, this);
        }
    }

    /// <summary>The sign-in check of every room request; true when the request may go out.</summary>
    private bool BeginRoomRequest()
    {
        if (!IsAuthenticated(true))
        {
            return false;
        }

        onRoomSetup.Invoke();
        roomUnderWay = true;
        return true;
    }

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
            roomUnderWay = false;
            onRoomFailed.Invoke();
        }
        else
        {
            IsMultiplayer = true;
            ResetGame();
            var connected = Client.RealTime.GetConnectedParticipants();
            string? self = LocalParticipant?.ParticipantId;
            IsServer = connected.Count > 0 && string.Equals(connected[0].ParticipantId, self, StringComparison.Ordinal);

            // Only this room's records: the departure handling makes the first remaining one the server.
            participants.Clear();
            for (int i = 0; i < connected.Count; i++)
            {
                var participant = connected[i];
                string id = participant.ParticipantId;
                bool local = string.Equals(id, self, StringComparison.Ordinal);
                var ball = SpawnBall(i, id, ShownName(participant.DisplayName));
                participants.Add(new ParticipantPlayer2(participant, id, ball, local, i == 0));
            }

            BeginRecord();
            onRoomConnected.Invoke();
        }

        waitingRoom = false;
    }

    public void OnLeftRoom()
    {
        // This phone leaves its rooms by LeaveRoom, which ends the match first: a room left while
        // the match still runs went with the connection, and the match is cut short here.
        bool cutShort = IsMultiplayer;
        onLeftRoom.Invoke();
        IsMultiplayer = false;
        waitingRoom = false;
        if (cutShort)
        {
            EndLocalBall();
        }
    }

    /// <summary>
    /// The local ball's game ends with the score it has, as at a loss: the player keeps the
    /// bounces made before the cut, and the ball does not play on alone behind the way back.
    /// </summary>
    private void EndLocalBall()
    {
        foreach (var record in participants)
        {
            if (record.IsLocalPlayer && record.Instance is { IsDestroyed: false } ball)
            {
                ball.GetComponent<IMatchBall>()?.EndCutShort();
            }
        }
    }

    public void OnPeersConnected(string[] participantIds)
    {
    }

    public void OnParticipantLeft(Participant participant) => OnPeersDisconnected([participant.ParticipantId]);

    public void OnPeersDisconnected(string[] participantIds)
    {
        string? self = LocalParticipant?.ParticipantId;
        for (int i = 0; i < participants.Count; i++)
        {
            var leaver = participants[i];

            // This phone's own player never leaves its own room by a peer's report.
            if (Array.IndexOf(participantIds, leaver.ParticipantId) < 0 || leaver.IsLocalPlayer
                || string.Equals(leaver.ParticipantId, self, StringComparison.Ordinal))
            {
                continue;
            }

            World.Destroy(leaver.Instance);
            if (!loseLocalPlayer && !loseEnnemyPlayer)
            {
                onError.Invoke(string.Format(CultureInfo.InvariantCulture, "{0} left the game", leaver.Participant.DisplayName));
            }

            if (!(loseLocalPlayer && loseEnnemyPlayer))
            {
                Lose(false);
            }

            if (leaver.IsServer)
            {
                // The phone that stays leads now, so the bonuses go on appearing while it plays on alone.
                participants.RemoveAt(i--);
                onServerLeft.Invoke(leaver.ParticipantId);
                if (participants.Count > 0)
                {
                    participants[0].IsServer = true;
                    IsServer = participants[0].IsLocalPlayer;
                }

                World.FindOne<IMatchClock>()?.StartClock();
            }
        }
    }

    /// <summary>A display name as the ball shows it: every decimal digit removed.</summary>
    internal static string ShownName(string displayName) => Digits().Replace(displayName, string.Empty);

    [GeneratedRegex(@"\d")]
    private static partial Regex Digits();

    private SceneObject? SpawnBall(int index, string participantId, string name)
    {
        if (player is null)
        {
            Log.Info("The game-services facade has no ball template, so the match has no balls");
            return null;
        }

        // The first participant's ball stands left of the centre, the second's right.
        var ball = player.Instantiate(new Vector3(index - 0.5f, 0f, 0f));
        if (ball is null)
        {
            return null;
        }

        if (ball.GetComponent<MultiplayerIdentity>() is { } identity)
        {
            identity.ParticipantId = participantId;
        }
        else
        {
            Log.Error($"The ball template '{player.Name}' has no MultiplayerIdentity", ball);
        }

        SetFirstLabel(ball, name);
        return ball;
    }

    private void SetFirstLabel(SceneObject ball, string name)
    {
        if (ball.GetComponentsInSelfAndActiveDescendants<Text>() is [var text, ..])
        {
            text.SetText(name);
        }
        else if (ball.GetComponentsInSelfAndActiveDescendants<WorldText>() is [var worldText, ..])
        {
            worldText.Text = name;
        }
        else
        {
            Log.Error($"The ball template '{player!.Name}' has no text label for the player's name", ball);
        }
    }
}
