using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Brassveil.Services.Sponsor;

/// <summary>
/// Answers the sponsor web service's token request on loopback, so the sponsor link works end to
/// end on one machine: a form post with the access key gets a fresh token as plain text.
/// </summary>
public sealed class SponsorStandIn : IAsyncDisposable
{
    public const string TokenPath = "/brassveil/sponsor.php";

    private readonly WebApplication app;
    private readonly string? accessKey;
    private readonly ServiceLog log;

    private SponsorStandIn(WebApplication app, string? accessKey, ServiceLog log)
    {
        this.app = app;
        this.accessKey = accessKey;
        this.log = log;
    }

    /// <summary>The address the stand-in answers at: http://127.0.0.1:PORT, no path.</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    /// <summary>
    /// Starts listening on loopback. With an access key set, only that key gets a token; without
    /// one, any key of the access key's form does (four digits, a ten-letter word, four digits).
    /// </summary>
    public static async Task<SponsorStandIn> StartAsync(int port, string? accessKey, ServiceLog log)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        builder.Services.AddRouting();
        var app = builder.Build();
        var standIn = new SponsorStandIn(app, accessKey, log);
        app.UseRouting();
        app.MapPost(TokenPath, (Delegate)standIn.IssueToken);
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Urls.FirstOrDefault() ?? $"http://127.0.0.1:{port}";
        standIn.BaseAddress = new Uri(address);
        log.Info("sponsor_started", ("address", standIn.BaseAddress));
        return standIn;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Whether <paramref name="key"/> has the form of an access key: four digits, ten letters, four digits.</summary>
    public static bool HasAccessKeyForm(string key) =>
        key.Length == 18
        && key.AsSpan(0, 4).ContainsAnyExceptInRange('0', '9') == false
        && key.AsSpan(14, 4).ContainsAnyExceptInRange('0', '9') == false
        && key.AsSpan(4, 10).ToString().All(char.IsAsciiLetter);

    private async Task<IResult> IssueToken(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
        {
            return Results.StatusCode(StatusCodes.Status415UnsupportedMediaType);
        }

        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        string key = form["key"].ToString();
        if (!Accepts(key))
        {
            log.Info("sponsor_refused", ("peer", context.Connection.RemoteIpAddress));
            return Results.StatusCode(StatusCodes.Status403Forbidden);
        }

        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        log.Info("sponsor_token", ("peer", context.Connection.RemoteIpAddress));
        return Results.Text(token, "text/plain", Encoding.UTF8);
    }

    private bool Accepts(string key)
    {
        if (accessKey is null)
        {
            return HasAccessKeyForm(key);
        }

        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(accessKey));
    }
}
