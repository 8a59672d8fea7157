/*
 * Runs the Sponsor component against a local web server: GenerateToken posts the access key, the
 * answer becomes the token, and the link built from it goes into a message that ShareMessage can
 * hand to the share sheet. The request runs in the background on real time while its result
 * arrives through the host's frames, so tests use RunUntil rather than a fixed number of steps.
 * The server is shared by the whole class, so a test sets Answer before its first request and must
 * not count on an empty request list. Other tests cover failures, refused addresses and the
 * shipped sponsor block.
 */
using System.Net;
using System.Net.Sockets;
using Brassveil.Game.Platform;
using Brassveil.Game.Sharing;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;
using Microsoft.AspNetCore.Http;

namespace Brassveil.Game.Tests.Sharing;

public sealed class SponsorTests(TestWebServer server) : IClassFixture<TestWebServer>
{
    /// <summary>
    /// {url} is the component's placeholder, matched by exact case and replaced wherever it occurs.
    /// {base} belongs to the test alone and stands for the server's address, which is not known
    /// when the attributes are written. The token goes into the link as received, so its space and
    /// slash stay unescaped.
    /// </summary>
    [Theory]
    [InlineData("<message {url}>", "Zq81 x/7", "<message {base}/brassveil/get/Zq81 x/7>")]
    [InlineData("Join me: {url} (or paste {url})", "abc", "Join me: {base}/brassveil/get/abc (or paste {base}/brassveil/get/abc)")]
    [InlineData("<message {url}>", "", "<message {base}/brassveil/get/>")]
    [InlineData("No link {URL}", "abc", "No link {URL}")]
    public void TheAnswerIsTheTokenAndTheLinkGoesIntoTheMessage(string template, string body, string expected)
    {
        server.Answer = context => context.Response.WriteAsync(body);
        var rig = new SponsorRig(server.Address, server.Poster(), template);
        // The server keeps requests from earlier tests, so only those after this count belong to
        // this one.
        int before = server.Requests.Count;

        rig.Sponsor.GenerateToken();
        rig.RunUntil(() => rig.Messages.Count > 0);

        string message = expected.Replace("{base}", server.Address, StringComparison.Ordinal);
        Assert.Equal(body, rig.Sponsor.Token);
        Assert.Equal([message], rig.Messages);
        Assert.Contains(message, rig.InfoLines);
        Assert.Equal(0, rig.Errors);
        var request = server.Requests.Skip(before).Single();
        Assert.Equal("/brassveil/sponsor.php", request.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType, StringComparison.Ordinal);
        // Comparing the whole form also shows that nothing but the key is sent.
        Assert.Equal(new Dictionary<string, string> { ["key"] = SponsorRig.Key }, request.Form);
        rig.AssertKeyNeverShown();
    }

    /// <summary>
    /// Pairs a kind of failure with a piece of text the log must contain. The names are matched by
    /// the two switches in the test below; a name neither knows gets a normal answer, and the wait
    /// for an error then runs into its time limit.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "status 500", "500" },
        { "no answer in time", "No answer" },
        { "certificate trusted by the system only", "SSL" },
        { "nothing listening", "refused" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedRequestRaisesOnErrorOnceLogsWhyAndKeepsTheToken(string failure, string logged)
    {
        server.Answer = failure switch
        {
            "status 500" => context =>
            {
                context.Response.StatusCode = 500;
                // The body repeats the key on purpose, so logging the server's answer would be
                // caught by the check at the end.
                return context.Response.WriteAsync("broken " + SponsorRig.Key);
            },
            "no answer in time" => context => Task.Delay(TimeSpan.FromSeconds(5), context.RequestAborted),
            _ => context => context.Response.WriteAsync("never read"),
        };
        var (address, poster) = failure switch
        {
            "no answer in time" => (server.Address, server.Poster(TimeSpan.FromMilliseconds(300))),
            "certificate trusted by the system only" => (server.Address, new FormPoster()),
            "nothing listening" => ($"http://127.0.0.1:{ClosedPort()}", server.Poster()),
            _ => (server.Address, server.Poster()),
        };
        var rig = new SponsorRig(address, poster);
        Fields.Set(rig.Sponsor, "token", "earlier");

        rig.Sponsor.GenerateToken();
        rig.RunUntil(() => rig.Errors > 0);
        // Ten more frames give a second onError call time to show up before the count is checked.
        rig.Host.Step(10);

        Assert.Equal(1, rig.Errors);
        Assert.Equal("earlier", rig.Sponsor.Token);
        Assert.Empty(rig.Messages);
        Assert.Contains(rig.InfoLines, line => line.Contains(logged, StringComparison.OrdinalIgnoreCase));
        rig.AssertKeyNeverShown();
    }

    /// <summary>
    /// Answers are taken in the order they arrive, not in the order of the requests: the first
    /// request is held back until the second has set its token, and then overwrites it.
    /// </summary>
    [Fact]
    public void OfTwoRequestsTheOneThatFinishesLastLeavesItsToken()
    {
        // Asynchronous continuations keep SetResult from running the waiting server handler on the
        // test's own thread.
        var firstMayAnswer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int seen = 0;
        server.Answer = async context =>
        {
            if (Interlocked.Increment(ref seen) == 1)
            {
                await firstMayAnswer.Task;
                await context.Response.WriteAsync("slow");
            }
            else
            {
                await context.Response.WriteAsync("fast");
            }
        };
        var rig = new SponsorRig(server.Address, server.Poster());

        rig.Sponsor.GenerateToken();
        // The second request may start only when the server has seen the first; otherwise they
        // could arrive in the other order and the wrong one would be held.
        rig.RunUntil(() => Volatile.Read(ref seen) == 1);
        rig.Sponsor.GenerateToken();
        rig.RunUntil(() => rig.Sponsor.Token == "fast");
        firstMayAnswer.SetResult();
        rig.RunUntil(() => rig.Messages.Count == 2);

        Assert.Equal("slow", rig.Sponsor.Token);
        Assert.EndsWith("/brassveil/get/slow>", rig.Messages[1], StringComparison.Ordinal);
        rig.AssertKeyNeverShown();
    }

    /// <summary>
    /// The second address only begins like loopback; its host is a name under example.org, so
    /// comparing prefixes would let it through.
    /// </summary>
    [Theory]
    [InlineData("http://sponsor.example.org")]
    [InlineData("http://127.0.0.1.example.org")]
    [InlineData("ftp://sponsor.example.org")]
    public void PlainHttpToAnotherMachineIsRefusedWithoutSendingAnything(string address)
    {
        var transport = new CountingHandler();
        var rig = new SponsorRig(address, new FormPoster(handler: transport));

        rig.Sponsor.GenerateToken();
        rig.Host.Step(5);

        Assert.Equal(1, rig.Errors);
        Assert.Single(rig.Host.LogRecorder.Errors);

        // The poster is called directly because the component has already stopped at its settings.
        // It has to refuse on its own as well, with a result that is finished at once and the
        // handler still at zero.
        var post = new FormPoster(handler: transport).Post(new Uri(address), [new("key", SponsorRig.Key)]);
        Assert.True(post.IsDone);
        Assert.True(post.Result.Failed);
        Assert.Equal(0, transport.Sent);
        rig.AssertKeyNeverShown();
    }

    [Theory]
    [InlineData("https://sponsor.example.org", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("http://[::1]:5000", true)]
    [InlineData("http://10.0.0.2", false)]
    [InlineData("http://localhost.example.org", false)]
    public void FormsGoOverHttpsOrToThisMachine(string address, bool allowed) =>
        Assert.Equal(allowed, FormPoster.IsAllowed(new Uri(address)));

    /// <summary>
    /// Sharing before the token arrives must do nothing, because there is no message yet. A
    /// development run still fetches its token and raises the message; only the hand-over to the
    /// sheet is left out.
    /// </summary>
    [Fact]
    public void TheMessageIsSharedOnlyOnceThereIsOneAndNotInADevelopmentRun()
    {
        server.Answer = context => context.Response.WriteAsync("t0k");
        foreach (bool development in new[] { false, true })
        {
            var rig = new SponsorRig(server.Address, server.Poster(), development: development);
            rig.Sponsor.ShareMessage();
            Assert.Empty(rig.Sheet.Shared);

            rig.Sponsor.GenerateToken();
            rig.RunUntil(() => rig.Messages.Count > 0);
            rig.Sponsor.ShareMessage();

            if (development)
            {
                Assert.Empty(rig.Sheet.Shared);
            }
            else
            {
                var shared = Assert.Single(rig.Sheet.Shared);
                Assert.Equal(rig.Messages[0], shared.Text);
                Assert.Null(shared.PicturePath);
            }
        }
    }

    [Fact]
    public void TheShippedSponsorBlockShowsTheFailureOrTheLinkAndSharesTheLink()
    {
        server.Answer = context => context.Response.WriteAsync("9tk");
        var host = new HeadlessHost();
        SceneDataLoader.Install(host.World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
        // Plain http to another host is refused without a request, so the failure text is there
        // right after the click, with no frames in between.
        host.World.SetService(new SponsorSettings { baseAddress = "http://sponsor.example.org", accessKey = SponsorRig.Key });
        host.World.SetService(server.Poster());
        var sheet = new ShareRig.RecordingSheet();
        host.World.SetService<IShareSheet>(sheet);
        var canvas = host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var block = host.World.Instantiate("SponsorLink", canvas)!;
        host.Step();
        var link = block.FindDescendant("Link")!.GetComponent<Text>()!;
        var getLink = block.FindDescendant("GetLink")!;
        var share = block.FindDescendant("ShareLink")!;
        Assert.False(share.ActiveSelf);

        getLink.GetComponent<Button>()!.Click();
        Assert.StartsWith("The sponsor link could not be fetched", link.Content, StringComparison.Ordinal);
        Assert.True(getLink.ActiveSelf);
        Assert.False(share.ActiveSelf);

        // Replacing the service works only because the component looks its settings up again for
        // the next request. The button must have stayed active after the failure for the player to
        // retry.
        host.World.SetService(new SponsorSettings { baseAddress = server.Address, accessKey = SponsorRig.Key });
        getLink.GetComponent<Button>()!.Click();
        var sponsor = block.GetComponent<Sponsor>()!;
        // The wait ends as soon as the token is set and no further frame runs, so the label and
        // buttons have to change in that same frame.
        SponsorRig.RunUntil(host, () => sponsor.Token == "9tk");

        Assert.Equal($"Play Brassveil with me: {server.Address}/brassveil/get/9tk", link.Content);
        Assert.False(getLink.ActiveSelf);
        Assert.True(share.ActiveSelf);
        share.GetComponent<Button>()!.Click();
        Assert.Equal(link.Content, Assert.Single(sheet.Shared).Text);
    }

    /// <summary>
    /// Lets the system pick a free port and releases it again, which leaves a loopback address
    /// where a connection is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Takes the place of the network and counts what would have been sent. It answers OK, so a
    /// request that slipped through would look like a success and not like a refusal.
    /// </summary>
    private sealed class CountingHandler : HttpMessageHandler
    {
        public int Sent { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Sent++;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK));
        }
    }
}
