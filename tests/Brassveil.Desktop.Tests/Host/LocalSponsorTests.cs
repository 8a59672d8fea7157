using System.Diagnostics;
using Brassveil.Game.Sharing;
using Brassveil.Runtime;
using Brassveil.Services;
using Brassveil.Services.Sponsor;

namespace Brassveil.Desktop.Tests;

/// <summary>With no sponsor service configured, the link comes from the game services' stand-in on this machine.</summary>
public sealed class LocalSponsorTests
{
    [Fact]
    public async Task ARunWithoutASponsorServiceGetsItsLinkFromTheStandIn()
    {
        await using var standIn = await SponsorStandIn.StartAsync(0, null, new ServiceLog(_ => { }));
        var host = new HeadlessHost();
        string address = standIn.BaseAddress.GetLeftPart(UriPartial.Authority);
        var settings = LocalSponsor.Install(host.World, address);
        var sponsor = host.World.CreateObject("Sponsor").AddComponent<Sponsor>();
        var messages = new List<string>();
        sponsor.onMessage.AddListener(messages.Add);
        host.Step();

        sponsor.GenerateToken();
        var waited = Stopwatch.StartNew();
        while (messages.Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.True(SponsorStandIn.HasAccessKeyForm(settings.accessKey));
        Assert.Matches("^[0-9a-f]{16}$", sponsor.Token);
        Assert.Equal([$"<message {address}/brassveil/get/{sponsor.Token}>"], messages);
        // The access key is a secret of the run, so no log line may contain it.
        Assert.All(host.LogLines, line => Assert.DoesNotContain(settings.accessKey, line.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void MadeUpKeysHaveTheFormAndDiffer()
    {
        string[] keys = [LocalSponsor.MadeUpKey(), LocalSponsor.MadeUpKey(), LocalSponsor.MadeUpKey()];
        Assert.All(keys, k => Assert.True(SponsorStandIn.HasAccessKeyForm(k), k));
        Assert.Equal(3, keys.Distinct().Count());
    }
}
