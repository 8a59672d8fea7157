using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Brassveil.Services.Protocol;

/// <summary>Where the game-services server listens: a host name or address and a port.</summary>
public sealed record ServiceAddress(string Host, int Port)
{
    /// <summary>The port the server takes when none is given, and where the game looks for one on this machine.</summary>
    public const int DefaultPort = 7757;

    public static ServiceAddress Loopback(int port = DefaultPort) => new("127.0.0.1", port);

    /// <summary>Reads HOST:PORT; an IPv6 address goes in brackets ([::1]:7757).</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out ServiceAddress? address, out string error)
    {
        address = null;
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the service address is empty";
            return false;
        }

        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = $"'{text}' is not HOST:PORT";
            return false;
        }

        string host = text[..colon].Trim();
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }

        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            error = $"'{text}' has no port from 1 to 65535";
            return false;
        }

        if (host.Length == 0)
        {
            error = $"'{text}' has no host";
            return false;
        }

        address = new ServiceAddress(host, port);
        return true;
    }

    public override string ToString() => Host.Contains(':', StringComparison.Ordinal) ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}
