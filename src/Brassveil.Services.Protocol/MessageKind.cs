namespace Brassveil.Services.Protocol;

/// <summary>The first byte of every packet a client sends; the fields that follow are in <see cref="ClientMessages"/>.</summary>
public enum ClientKind : byte
{
    SignIn = 1,
    ReportProgress = 2,
    IncrementAchievement = 3,
    ReportScore = 4,
    FetchAchievements = 5,
    FetchLeaderboard = 6,
    ListPlayers = 7,
    QuickMatch = 8,
    Invite = 9,
    AnswerInvitation = 10,
    LeaveRoom = 11,

    /// <summary>A match message for the other participants; travels unreliable.</summary>
    Match = 12,
}

/// <summary>The first byte of every packet the server sends.</summary>
public enum ServerKind : byte
{
    SignedIn = 1,
    Answer = 2,
    Achievements = 3,
    Leaderboard = 4,
    Players = 5,
    Invited = 6,
    RoomProgress = 7,
    RoomConnected = 8,
    RoomFailed = 9,
    ParticipantLeft = 10,
    LeftRoom = 11,

    /// <summary>A relayed match message, stamped with the sender's place in the room's participant list.</summary>
    Match = 12,
    InvitationWithdrawn = 13,

    /// <summary>The server is about to close the connection, and says why.</summary>
    Closing = 14,
}
