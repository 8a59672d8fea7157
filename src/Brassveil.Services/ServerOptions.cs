using System.Net;
using Brassveil.Services.Protocol;

namespace Brassveil.Services;

/// <summary>How a game-services server runs; the defaults are those of a deployment.</summary>
public sealed record ServerOptions
{
    /// <summary>UDP port of the game protocol; 0 takes any free one (tests).</summary>
    public int Port { get; init; } = ServiceAddress.DefaultPort;

    /// <summary>Loopback for a server inside the game; any address for a deployment.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Any;

    /// <summary>A silent peer counts as gone after this long: its room hears that it left.</summary>
    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a quick match waits for an opponent, or an invitation for its answer, before the room fails.</summary>
    public TimeSpan RoomSetupTimeout { get; init; } = TimeSpan.FromSeconds(120);

    private readonly double? matchMessageBurst;

    /// <summary>
    /// Match messages a player may send per second, over time. The game sends ten positions a
    /// second plus a message per bounce, score and bonus, and a ball that rattles along the
    /// platforms bounces on nearly every physics step: well over a hundred a second for seconds
    /// on end. Two a frame at 60 frames a second leaves that room and still stops a flood.
    /// </summary>
    public double MatchMessagesPerSecond { get; init; } = 120;

    /// <summary>
    /// Match messages that may arrive at once. A link holds messages back and then hands them over
    /// together: the reliable channel keeps everything sent after a lost datagram until its resend
    /// gets through, and a sender or router that stalled passes its queue on in one go. An honest
    /// game may so deliver all it sent during the longest silence a connection survives, so by
    /// default the burst is the rate over <see cref="DisconnectTimeout"/>.
    /// </summary>
    public double MatchMessageBurst
    {
        get => matchMessageBurst ?? MatchMessagesPerSecond * DisconnectTimeout.TotalSeconds;
        init => matchMessageBurst = value;
    }

    /// <summary>Every other request: sign-in, reports, lists, rooms.</summary>
    public double RequestsPerSecond { get; init; } = 20;

    public double RequestBurst { get; init; } = 60;

    /// <summary>
    /// Sockets sharing the port, each with its own receive and update thread; the kernel spreads
    /// the clients over them by address. More than one lets the port be shared, so it is a
    /// deployment's choice; the server inside the game keeps one, and with it the port to itself.
    /// </summary>
    public int Sockets { get; init; } = 1;
}
