using Brassveil.Game.Platform;
using Brassveil.Runtime;
using Brassveil.Services.Client;

namespace Brassveil.Desktop.Tests;

/// <summary>Which game services a run gets: the command line, then the data folder's setting, then the default.</summary>
public sealed class OnlineServicesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brassveil-online-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [InlineData(null, null, false, "offline")]
    [InlineData("none", null, true, "offline")]
    [InlineData(null, """{"service": "none"}""", true, "offline")]
    [InlineData("127.0.0.1:1", null, false, "network")]
    [InlineData(null, """{"service": "127.0.0.1:1"}""", false, "network")]
    [InlineData("none", """{"service": "127.0.0.1:1"}""", false, "offline")]
    [InlineData("no-port", null, false, "offline, with an error")]
    [InlineData(null, "{ not json", false, "offline, with an error")]
    public void The_service_comes_from_the_command_line_then_the_settings_file(string? requested, string? settings, bool hostByDefault, string expected)
    {
        if (settings is not null)
        {
            File.WriteAllText(Path.Combine(folder, OnlineServices.SettingsFileName), settings);
        }

        var world = new World(new WorldOptions());
        var errors = new List<string>();
        world.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e.Message);
            }
        };

        using (OnlineServices.Install(world, requested, hostByDefault, folder))
        {
            var client = GameServices.For(world);
            string got = client is NetworkGameServices ? "network" : errors.Count > 0 ? "offline, with an error" : "offline";
            Assert.Equal(expected, got);
        }

        // Only a networked run makes an installation secret.
        Assert.Equal(expected == "network", File.Exists(Path.Combine(folder, InstallationIdentity.SecretFileName)));
    }
}
