namespace Brassveil.Game.Platform;

/// <summary>
/// What a display name may be: 1 to <see cref="MaxLength"/> letters, digits, spaces, '.', '_' or
/// '-', with no space at either end. Client and service apply the same rule, so a name the game
/// accepts is never refused for its spelling.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 20;

    /// <summary>Used when the system's user name has nothing a display name may hold.</summary>
    public const string Fallback = "Player";

    /// <summary>Why <paramref name="name"/> cannot be a display name; null when it can.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "Type a name";
        }

        if (name.Length > MaxLength)
        {
            return $"A name has at most {MaxLength} characters";
        }

        if (name[0] == ' ' || name[^1] == ' ')
        {
            return "A name cannot start or end with a space";
        }

        foreach (char c in name)
        {
            if (!IsAllowed(c))
            {
                return $"A name cannot hold '{c}'";
            }
        }

        return null;
    }

    /// <summary>A valid name made from the system's user name, to prefill the name field.</summary>
    public static string Suggest(string? systemUserName)
    {
        Span<char> kept = stackalloc char[MaxLength];
        int n = 0;
        foreach (char c in systemUserName ?? string.Empty)
        {
            if (n == MaxLength)
            {
                break;
            }

            if (IsAllowed(c) && !(c == ' ' && n == 0))
            {
                kept[n++] = c;
            }
        }

        while (n > 0 && kept[n - 1] == ' ')
        {
            n--;
        }

        return n == 0 ? Fallback : new string(kept[..n]);
    }

    private static bool IsAllowed(char c) => char.IsLetterOrDigit(c) || c is ' ' or '.' or '_' or '-';
}
