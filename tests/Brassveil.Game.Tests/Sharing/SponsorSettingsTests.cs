/*
 * Checks how SponsorSettings are loaded and when they are good enough to send a request. Load
 * reads a JSON file and then lets environment values override it, and TryGetBaseAddress decides
 * whether the result is usable and otherwise gives an error text. The environment is passed in as
 * a lookup function, so the tests do not depend on the variables of the machine they run on.
 */
using Brassveil.Game.Sharing;

namespace Brassveil.Game.Tests.Sharing;

public sealed class SponsorSettingsTests
{
    /// <summary>
    /// A trailing slash is dropped, while the port and the capitals in the host are kept. A path, a
    /// query, user info or a missing scheme is refused, and plain http passes only for loopback.
    /// </summary>
    [Theory]
    [InlineData("https://sponsor.example.org", "https://sponsor.example.org")]
    [InlineData("https://sponsor.example.org/", "https://sponsor.example.org")]
    [InlineData("https://Sponsor.Example.org:8443", "https://Sponsor.Example.org:8443")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://sponsor.example.org", null)]
    [InlineData("https://sponsor.example.org/brassveil", null)]
    [InlineData("https://sponsor.example.org?x=1", null)]
    [InlineData("https://user:pw@sponsor.example.org", null)]
    [InlineData("sponsor.example.org", null)]
    [InlineData("", null)]
    public void TheBaseAddressIsHttpsSchemeAndHostOnlyOrLoopback(string configured, string? used)
    {
        var settings = new SponsorSettings { baseAddress = configured, accessKey = SponsorRig.Key };
        Assert.Equal(used is not null, settings.TryGetBaseAddress(out string address, out string error));
        Assert.Equal(used ?? string.Empty, address);
        // The error text is filled exactly when the address is refused, so callers can log it as
        // it stands.
        Assert.Equal(used is null, error.Length > 0);
    }

    /// <summary>
    /// The address is a good one, so the refusal comes from the missing key alone, and the error
    /// names the variable that can supply it.
    /// </summary>
    [Fact]
    public void WithoutAKeyNothingIsSent()
    {
        var settings = new SponsorSettings { baseAddress = "https://sponsor.example.org" };
        Assert.False(settings.TryGetBaseAddress(out _, out string error));
        Assert.Contains(SponsorSettings.KeyVariable, error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheEnvironmentOverridesTheFileAndABrokenFileDoesNotLeakTheKey()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("brassveil-sponsor-").FullName, SponsorSettings.FileName);
        try
        {
            File.WriteAllText(file, """{ "baseAddress": "https://file.example.org", "accessKey": "1111fromthefile2222" }""");
            var none = new Dictionary<string, string?>();
            var fromFile = SponsorSettings.Load(file, none.GetValueOrDefault, out string? error);
            Assert.Null(error);
            Assert.Equal(("https://file.example.org", "1111fromthefile2222"), (fromFile.baseAddress, fromFile.accessKey));

            // The spaces around the address show that values from the environment are trimmed.
            var environment = new Dictionary<string, string?> { [SponsorSettings.AddressVariable] = " https://env.example.org ", [SponsorSettings.KeyVariable] = SponsorRig.Key };
            var overridden = SponsorSettings.Load(file, environment.GetValueOrDefault, out _);
            Assert.Equal(("https://env.example.org", SponsorRig.Key), (overridden.baseAddress, overridden.accessKey));

            // The closing brace is missing, so parsing fails after the key has already been read.
            // The key must then appear neither in the error nor in the returned settings.
            File.WriteAllText(file, $$"""{ "accessKey": "{{SponsorRig.Key}}", "keyy": 1 """);
            var broken = SponsorSettings.Load(file, none.GetValueOrDefault, out error);
            Assert.NotNull(error);
            Assert.DoesNotContain(SponsorRig.Key, error, StringComparison.Ordinal);
            Assert.Equal(string.Empty, broken.accessKey);

            // A missing file counts as no settings rather than as a fault, so the error is null.
            Assert.Equal(string.Empty, SponsorSettings.Load(file + ".missing", none.GetValueOrDefault, out error).accessKey);
            Assert.Null(error);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

    [Fact]
    public void TheShippedSettingsFileReadsAndHoldsNoKey()
    {
        string shipped = Path.Combine(GameInfo.AssetsFolder, "settings", SponsorSettings.FileName);
        Assert.True(File.Exists(shipped));
        var settings = SponsorSettings.Load(shipped, _ => null, out string? error);
        Assert.Null(error);
        Assert.Equal(string.Empty, settings.accessKey);
    }
}
