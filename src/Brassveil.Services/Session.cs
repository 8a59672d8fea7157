using Brassveil.Services.Protocol;
using LiteNetLib;

namespace Brassveil.Services;

/// <summary>One connected client, as the network thread keeps it; nothing here is touched by another thread.</summary>
internal sealed class Session(NetPeer peer, ServerOptions options)
{
    public NetPeer Peer { get; } = peer;

    public SessionState State { get; set; } = SessionState.Connected;

    public long PlayerId { get; set; }

    /// <summary>The player id as the protocol shows it to other players.</summary>
    public string PlayerKey => PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string DisplayName { get; set; } = string.Empty;

    public Room? Room { get; set; }

    /// <summary>This session's place in <see cref="Room"/>'s participant list.</summary>
    public int Seat { get; set; }

    /// <summary>The game variant this session waits for a quick match of; null when not queued.</summary>
    public int? QueuedVariant { get; set; }

    public double QueuedSince { get; set; }

    /// <summary>The invitation this session sent and waits on.</summary>
    public PendingInvitation? Outgoing { get; set; }

    public RateLimit MatchRate { get; } = new(options.MatchMessagesPerSecond, options.MatchMessageBurst);

    public RateLimit RequestRate { get; } = new(options.RequestsPerSecond, options.RequestBurst);

    public bool IsSignedIn => State == SessionState.SignedIn;

    /// <summary>Neither in a room nor waiting for one.</summary>
    public bool IsFree => Room is null && QueuedVariant is null && Outgoing is null;

    public override string ToString() => IsSignedIn ? $"{DisplayName}#{PlayerId}" : Peer.ToString();
}

internal enum SessionState
{
    Connected,
    SigningIn,
    SignedIn,
    Closed,
}

/// <summary>An invitation from one player to another, open until answered, withdrawn or timed out.</summary>
internal sealed class PendingInvitation(int id, Session inviter, Session invitee, int variant, double sentAt)
{
    public int Id { get; } = id;

    public Session Inviter { get; } = inviter;

    public Session Invitee { get; } = invitee;

    public int Variant { get; } = variant;

    public double SentAt { get; } = sentAt;
}
