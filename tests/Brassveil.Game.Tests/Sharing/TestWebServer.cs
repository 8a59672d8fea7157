using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Brassveil.Game.Platform;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Brassveil.Game.Tests.Sharing;

/// <summary>
/// An HTTPS server on loopback with a certificate made for this run and trusted by nothing but
/// the posters this server hands out. Each test sets how it answers; every request is recorded.
/// </summary>
public sealed class TestWebServer : IAsyncLifetime
{
    private WebApplication? app;

    public X509Certificate2 Certificate { get; } = MakeCertificate();

    /// <summary>https://localhost:port, no trailing slash.</summary>
    public string Address { get; private set; } = string.Empty;

    /// <summary>How the next requests are answered.</summary>
    public Func<HttpContext, Task> Answer { get; set; } = context => context.Response.WriteAsync("token");

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(Certificate)));
        app = builder.Build();
        app.MapPost("/brassveil/sponsor.php", async context =>
        {
            var form = await context.Request.ReadFormAsync();
            Requests.Enqueue(new RecordedRequest(context.Request.Path, context.Request.ContentType ?? string.Empty, form.ToDictionary(f => f.Key, f => f.Value.ToString())));
            await Answer(context);
        });
        await app.StartAsync();
        var bound = new Uri(app.Urls.First());
        Address = $"https://localhost:{bound.Port}";
    }

    public async Task DisposeAsync()
    {
        if (app is not null)
        {
            await app.DisposeAsync();
        }

        Certificate.Dispose();
    }

    /// <summary>A poster that trusts this server's certificate alone, with the given timeout.</summary>
    public FormPoster Poster(TimeSpan? timeout = null)
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false };
        handler.SslOptions.CertificateChainPolicy = new X509ChainPolicy
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            RevocationMode = X509RevocationMode.NoCheck,
            CustomTrustStore = { Certificate },
        };
        return new FormPoster(timeout, handler);
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));

        // Kestrel wants a certificate whose private key it can use from any thread; a round trip through PKCS#12 gives one.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    public sealed record RecordedRequest(string Path, string ContentType, IReadOnlyDictionary<string, string> Form);
}
