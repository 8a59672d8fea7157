using System.Diagnostics;
using Brassveil.Game.Platform;
using Brassveil.Game.Sharing;
using Brassveil.Game.Tests.Support;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Sharing;

/// <summary>A headless world with one sponsor component pointed at the given address, counting what it raises.</summary>
internal sealed class SponsorRig
{
    /// <summary>The form of a real key (four digits, a ten-letter word, four digits), made up for the tests.</summary>
    public const string Key = "2718brassvalve3141";

    public SponsorRig(string baseAddress, FormPoster poster, string? template = null, bool development = false)
    {
        Host = new HeadlessHost(platform: new PlatformInfo { IsDevelopment = development });
        Host.World.SetService(new SponsorSettings { baseAddress = baseAddress, accessKey = Key });
        Host.World.SetService(poster);
        Host.World.SetService<IShareSheet>(Sheet);
        var o = Host.World.CreateObject("Sponsor");
        Sponsor = o.AddComponent<Sponsor>();
        if (template is not null)
        {
            Fields.Set(Sponsor, "message", template);
        }

        Sponsor.onError.AddListener(() => Errors++);
        Sponsor.onMessage.AddListener(Messages.Add);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Sponsor Sponsor { get; }

    public ShareRig.RecordingSheet Sheet { get; } = new();

    public int Errors { get; private set; }

    public List<string> Messages { get; } = [];

    public IEnumerable<string> InfoLines => Host.LogLines.Where(l => l.Level == LogLevel.Information).Select(l => l.Message);

    /// <summary>Runs frames until the condition holds; the request itself runs on real time in the background.</summary>
    public void RunUntil(Func<bool> done) => RunUntil(Host, done);

    public static void RunUntil(HeadlessHost host, Func<bool> done)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the request never finished");
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Neither a log line nor anything raised carries the key.</summary>
    public void AssertKeyNeverShown()
    {
        Assert.All(Host.LogLines, line => Assert.DoesNotContain(Key, line.ToString(), StringComparison.Ordinal));
        Assert.All(Messages, m => Assert.DoesNotContain(Key, m, StringComparison.Ordinal));
    }
}
