using System.Security.Cryptography;
using Brassveil.Game.Platform;
using Brassveil.Services.Protocol;

namespace Brassveil.Services.Client;

/// <summary>
/// Who this installation is to the service: the display name the player chose and a secret made
/// once, both in the data folder. The secret file is readable by its owner only, and the secret is
/// never logged or shown; the server keeps a salted hash of it, bound to the name.
/// </summary>
public sealed class InstallationIdentity
{
    public const string SecretFileName = "services-secret";

    public const string NameFileName = "services-name.txt";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string folder;

    private InstallationIdentity(string folder, string secret, string? chosenName)
    {
        this.folder = folder;
        Secret = secret;
        ChosenName = chosenName;
    }

    internal string Secret { get; }

    /// <summary>The name the player chose, or null before the first choice.</summary>
    public string? ChosenName { get; private set; }

    /// <summary>Reads the identity from the data folder, making the secret the first time.</summary>
    public static InstallationIdentity LoadOrCreate(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        string secretPath = Path.Combine(dataFolder, SecretFileName);
        string? secret = ReadSecret(secretPath);
        if (secret is null)
        {
            secret = Base64Url(RandomNumberGenerator.GetBytes(32));
            WriteOwnerOnly(secretPath, secret);
        }

        string? name = null;
        string namePath = Path.Combine(dataFolder, NameFileName);
        if (File.Exists(namePath))
        {
            string stored = File.ReadAllText(namePath).Trim('\r', '\n');
            name = PlayerNames.Check(stored) is null ? stored : null;
        }

        return new InstallationIdentity(dataFolder, secret, name);
    }

    /// <summary>Keeps the chosen name for later runs.</summary>
    public void ChooseName(string name)
    {
        File.WriteAllText(Path.Combine(folder, NameFileName), name);
        ChosenName = name;
    }

    private static string? ReadSecret(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
        {
            // Someone widened it: take it back to owner-only before using it.
            File.SetUnixFileMode(path, OwnerOnly);
        }

        string text = File.ReadAllText(path).Trim();

        // A damaged secret cannot sign in as anyone; a fresh one at least makes a new player.
        return Limits.IsValidSecret(text) ? text : null;
    }

    private static void WriteOwnerOnly(string path, string secret)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        using (var stream = new FileStream(path, options))
        using (var text = new StreamWriter(stream))
        {
            text.Write(secret);
        }

        if (!OperatingSystem.IsWindows())
        {
            // The create mode only applies to a new file; an old damaged one keeps its mode otherwise.
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
