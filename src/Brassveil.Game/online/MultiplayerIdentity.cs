using Brassveil.Runtime;

namespace Brassveil.Game.Online;

/// <summary>Which participant owns a scene object, and whether this phone controls it.</summary>
public sealed class MultiplayerIdentity : Component
{
    /// <summary>The one game-services facade.</summary>
    public PlayGamesScript? playGames;

    // Null for objects that belong to no participant: the clock, its platforms, labels.
    private string? participantId;

    /// <summary>True when this phone controls the object.</summary>
    public bool IsLocalPlayer { get; set; }

    /// <summary>Setting the local participant's id makes the object the local player's; nothing here makes it remote again.</summary>
    public string? ParticipantId
    {
        get => participantId;
        set
        {
            if (value is not null && string.Equals(value, PlayGames?.LocalParticipant?.ParticipantId, StringComparison.Ordinal))
            {
                IsLocalPlayer = true;
            }

            participantId = value;
        }
    }

    public bool IsServer => PlayGames?.IsServer ?? false;

    public bool IsMultiplayer => PlayGames?.IsMultiplayer ?? false;

    /// <summary>
    /// The facade, looked up again while missing: a facade that comes later in the same scene is
    /// created after this identity.
    /// </summary>
    internal PlayGamesScript? PlayGames => playGames is { IsDestroyed: false } ? playGames : playGames = World.FindOne<PlayGamesScript>();

    protected override void OnCreated()
    {
        if (!IsMultiplayer)
        {
            IsLocalPlayer = true;
        }
    }
}
