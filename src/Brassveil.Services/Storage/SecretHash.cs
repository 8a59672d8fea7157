using System.Security.Cryptography;
using System.Text;

namespace Brassveil.Services.Storage;

/// <summary>
/// The stored form of an installation secret. The secret is 32 random bytes made by the client,
/// not a password a person picks, so a salted SHA-256 is as strong as a slow password hash and
/// keeps sign-in cheap on the one database thread.
/// </summary>
public static class SecretHash
{
    public const int SaltLength = 16;

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltLength);

    public static byte[] Compute(byte[] salt, string secret)
    {
        byte[] secretBytes = Encoding.UTF8.GetBytes(secret);
        byte[] input = new byte[salt.Length + secretBytes.Length];
        salt.CopyTo(input, 0);
        secretBytes.CopyTo(input, salt.Length);
        return SHA256.HashData(input);
    }

    public static bool Matches(byte[] salt, byte[] expectedHash, string secret) =>
        CryptographicOperations.FixedTimeEquals(Compute(salt, secret), expectedHash);
}
