using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Online;
using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Online;

/// <summary>One phone running the shipped match scene against a game-services client of the test's choice.</summary>
internal sealed class MatchPhone
{
    public MatchPhone(IGameServicesClient services, int seed, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "brassveil-match-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(seed, GameInfo.DataFolder, new PlatformInfo { PersistentDataPath = DataFolder });
        Services = services;
        GameServices.Install(World, services);
        SceneDataLoader.Install(World, GameInfo.AssetsFolder, typeof(GameInfo).Assembly);
        World.Scenes.LoadNow(World.SceneData!.Scene("Match"));
        Facade = World.FindOne<PlayGamesScript>()!;
        Facade.MatchFinished += m => Finished = m;
        Facade.onError.AddListener(Messages.Add);
        Facade.onServerLeft.AddListener(id => ServersLeft.Add(id));
    }

    public HeadlessHost Host { get; }

    /// <summary>The phone's persistent data folder, where its profile is saved.</summary>
    public string DataFolder { get; }

    public World World => Host.World;

    public IGameServicesClient Services { get; }

    public PlayGamesScript Facade { get; }

    public MatchRecord? Finished { get; private set; }

    public List<string> Messages { get; } = [];

    public List<string> ServersLeft { get; } = [];

    public Clock Clock => World.FindOne<Clock>()!;

    public IEnumerable<LogEntry> Errors => Host.LogRecorder.Errors;

    public PlayerClock Ball(string participantId) =>
        Facade.Participants.First(p => p.ParticipantId == participantId).Instance!.GetComponent<PlayerClock>()!;

    public PlayerClock LocalBall => Facade.Participants.First(p => p.IsLocalPlayer).Instance!.GetComponent<PlayerClock>()!;

    public string Label(ParticipantPlayer2 record) => record.Instance!.GetComponentsInSelfAndActiveDescendants<WorldText>()[0].Text;

    /// <summary>Throws the local ball out of its bounds; it is lost at the next frame.</summary>
    public void LoseBall() => LocalBall.Transform.Position = new Vector3(0f, -3f, 0f);

    /// <summary>Runs the phones side by side until the condition holds, or fails after the given seconds.</summary>
    public static void StepUntil(Func<bool> done, float seconds, params MatchPhone[] phones)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames && !done(); i++)
        {
            foreach (var phone in phones)
            {
                phone.Host.Step();
            }
        }

        Assert.True(done(), $"not done after {seconds} s");
    }

    public static void Step(float seconds, params MatchPhone[] phones)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            foreach (var phone in phones)
            {
                phone.Host.Step();
            }
        }
    }
}
