using System.Net;
using Brassveil.Runtime;

namespace Brassveil.Game.Platform;

/// <summary>
/// Posts URL-encoded forms and hands back the answer as text. Only HTTPS addresses are reached,
/// and plain HTTP to this machine's own loopback (development servers); anything else fails at
/// once without sending a byte. Redirects are not followed, so a form never travels on to an
/// address this check has not seen. A post that takes longer than the timeout fails like any
/// network error.
/// </summary>
public sealed class FormPoster : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient client;

    /// <param name="timeout">How long a post may take in all; <see cref="DefaultTimeout"/> when left out.</param>
    /// <param name="handler">The transport; tests pass one that trusts their own certificate.</param>
    public FormPoster(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true)
        {
            Timeout = timeout ?? DefaultTimeout,
        };
    }

    /// <summary>The world's poster; one with the default timeout is made on first use.</summary>
    public static FormPoster For(World world)
    {
        var poster = world.GetService<FormPoster>();
        if (poster is null)
        {
            poster = new FormPoster();
            world.SetService(poster);
        }

        return poster;
    }

    /// <summary>Whether forms may go to this address: HTTPS, or HTTP to a loopback host.</summary>
    public static bool IsAllowed(Uri address) =>
        address.IsAbsoluteUri
        && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && IsLoopback(address)));

    public FormPost Post(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        if (!IsAllowed(address))
        {
            return new FormPost(Task.FromResult(FormPostResult.Error($"Refused to post to {address.GetLeftPart(UriPartial.Authority)}: forms go over HTTPS, or plain HTTP to this machine only")));
        }

        var form = fields.ToArray();
        return new FormPost(Task.Run(() => Send(address, form)));
    }

    public void Dispose() => client.Dispose();

    private static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private async Task<FormPostResult> Send(Uri address, KeyValuePair<string, string>[] fields)
    {
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using var response = await client.PostAsync(address, content).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return FormPostResult.Error($"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            }

            return FormPostResult.Answer(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
        }
        catch (TaskCanceledException)
        {
            return FormPostResult.Error($"No answer from {address.GetLeftPart(UriPartial.Authority)} within {client.Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or System.Security.Authentication.AuthenticationException)
        {
            return FormPostResult.Error(Describe(e));
        }
    }

    // The innermost message says what went wrong (refused, name not found, certificate not trusted).
    private static string Describe(Exception e)
    {
        string text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!text.Contains(inner.Message, StringComparison.Ordinal))
            {
    
            }
        }

        return text;
    }
}
