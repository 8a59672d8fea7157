namespace Brassveil.Services.Protocol;

/// <summary>What either end accepts from the other; anything outside these is a broken or hostile peer.</summary>
public static class Limits
{
    /// <summary>Key of the connection request: a peer speaking another protocol is turned away before it costs anything.</summary>
    public const string ConnectionKey = "brassveil/1";

    /// <summary>Display names: the game's own name rule, which the server applies again to what arrives.</summary>
    public const int MaxNameLength = 20;

    /// <summary>A name's UTF-8 bytes: letters outside ASCII take up to four.</summary>
    public const int MaxNameBytes = MaxNameLength * 4;

    /// <summary>The installation secret is 32 random bytes in base64url (43 characters); a little room either side.</summary>
    public const int MinSecretLength = 32;

    public const int MaxSecretLength = 64;

    /// <summary>Achievement and leaderboard identifiers.</summary>
    public const int MaxIdentifierLength = 64;

    /// <summary>A match message has at most four short fields; the longest the game writes is well under this.</summary>
    public const int MaxMatchMessageLength = 64;

    public const int MaxErrorLength = 200;

    public const int MaxLeaderboardEntries = 100;

    public const int MaxListedPlayers = 200;

    public const int MaxParticipants = 2;

    /// <summary>Printable ASCII, space included: what match messages, names and identifiers are made of.</summary>
    public static bool IsPrintableAscii(ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            if (b is < 0x20 or > 0x7E)
            {
                return false;
            }
        }

        return true;
    }

    public static bool IsPrintableAscii(string text)
    {
        foreach (char c in text)
        {
            if (c is < ' ' or > '~')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A display name: 1 to 20 letters, digits, spaces, '.', '_' or '-', no space at either end.</summary>
    public static bool IsValidName(string? name)
    {
        if (name is not { Length: > 0 and <= MaxNameLength } || name[0] == ' ' || name[^1] == ' ')
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!(char.IsLetterOrDigit(c) || c is ' ' or '.' or '_' or '-'))
            {
                return false;
            }
        }

        return true;
    }

    public static bool IsValidSecret(string? secret) =>
        secret is { Length: >= MinSecretLength and <= MaxSecretLength } && IsPrintableAscii(secret) && !secret.Contains(' ', StringComparison.Ordinal);

    public static bool IsValidIdentifier(string? id) =>
        id is { Length: > 0 and <= MaxIdentifierLength } && IsPrintableAscii(id);
}
