using System.Net;
using Brassveil.Services.Sponsor;

namespace Brassveil.Services.Tests.Program;

/// <summary>The sponsor form post answered on loopback: a token for the access key, a refusal for anything else.</summary>
public sealed class SponsorStandInTests
{
    private static readonly ServiceLog Quiet = new(_ => { });

    [Theory]
    [InlineData(null, "1234abcdefghij5678", HttpStatusCode.OK)]
    [InlineData(null, "12345678", HttpStatusCode.Forbidden)]
    [InlineData(null, "1234abcdefghi45678", HttpStatusCode.Forbidden)]
    [InlineData("0001brassveilx0002", "0001brassveilx0002", HttpStatusCode.OK)]
    [InlineData("0001brassveilx0002", "1234abcdefghij5678", HttpStatusCode.Forbidden)]
    public async Task The_token_request_is_answered_for_an_accepted_key_only(string? configuredKey, string sentKey, HttpStatusCode expected)
    {
        await using var standIn = await SponsorStandIn.StartAsync(0, configuredKey, Quiet);
        using var http = new HttpClient { BaseAddress = standIn.BaseAddress };

        using var answer = await http.PostAsync(SponsorStandIn.TokenPath, new FormUrlEncodedContent([new("key", sentKey)]));
        string body = await answer.Content.ReadAsStringAsync();

        Assert.Equal(expected, answer.StatusCode);
        if (expected == HttpStatusCode.OK)
        {
            Assert.Matches("^[0-9a-f]{16}$", body);
        }
    }

    [Fact]
    public async Task Each_request_gets_a_fresh_token_and_nothing_else_is_served()
    {
        await using var standIn = await SponsorStandIn.StartAsync(0, null, Quiet);
        using var http = new HttpClient { BaseAddress = standIn.BaseAddress };
        var form = () => new FormUrlEncodedContent([new("key", "1234abcdefghij5678")]);

        string first = await (await http.PostAsync(SponsorStandIn.TokenPath, form())).Content.ReadAsStringAsync();
        string second = await (await http.PostAsync(SponsorStandIn.TokenPath, form())).Content.ReadAsStringAsync();
        using var get = await http.GetAsync(SponsorStandIn.TokenPath);

        Assert.NotEqual(first, second);
        Assert.NotEqual(HttpStatusCode.OK, get.StatusCode);
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(standIn.BaseAddress.Host)));
    }
}
