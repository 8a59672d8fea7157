using System.Security.Cryptography;
using Brassveil.Game.Sharing;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// The sponsor settings of a desktop run. A deployment configures the real service; a run with
/// none configured that reaches the game services on loopback uses their sponsor stand-in, so the
/// link works on one machine. The stand-in takes any key of the access key's form unless it was
/// given one, so such a run makes up a key of that form for itself: no key is built in.
/// </summary>
internal static class LocalSponsor
{
    private const string Letters = "abcdefghijklmnopqrstuvwxyz";

    public static SponsorSettings Install(World world, string? loopbackSponsor)
    {
        var settings = SponsorSettings.ForThisInstall(out string? error);
        if (error is not null)
        {
            world.Log.Error(error);
        }

        if (settings.baseAddress.Length == 0 && loopbackSponsor is not null)
        {
            settings.baseAddress = loopbackSponsor;
            if (settings.accessKey.Length == 0)
            {
                settings.accessKey = MadeUpKey();
            }

            world.Log.Info($"Sponsor link: no service is configured, so the stand-in at {loopbackSponsor} answers");
        }

        world.SetService(settings);
        return settings;
    }

    /// <summary>Four digits, a ten-letter word, four digits, drawn at random.</summary>
    public static string MadeUpKey() => string.Create(18, 0, (key, _) =>
    {
        for (int i = 0; i < key.Length; i++)
        {
            key[i] = i is >= 4 and < 14 ? Letters[RandomNumberGenerator.GetInt32(Letters.Length)] : (char)('0' + RandomNumberGenerator.GetInt32(10));
        }
    });
}
