/*
 * Builds one simulated phone for the arena tests: a headless world with in-memory game services
 * and a scene put together in code. The constructor installs the services, then loads the scene,
 * whose callback fills the facade, camera, clock, sounds and platforms that tests reach through
 * the properties. Private settings are written by reflection through Fields, before a frame has
 * run. Two arenas meet in a room when they are given the same matchmaker, which is how Match pairs
 * them; EnterRoom instead pairs one arena with a bare listener. After that a test drives frames
 * through Host, or through Step for two phones.
 */
using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Online;
using Brassveil.Game.Platform;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Support;

/// <summary>One phone: a headless world with the facade, a camera and a clock with numbered platforms.</summary>
internal sealed class TestArena
{
    /// <summary>
    /// Becomes the clock's backgroundColor. Its four channels all differ, so a swapped channel
    /// shows up in a comparison.
    /// </summary>
    public static readonly Color Rest = new(0.1f, 0.2f, 0.3f, 1f);

    /// <summary>
    /// Without a matchmaker the arena gets one of its own. With withClock false, Clock stays null
    /// despite its type and Platforms and Sounds stay empty, so WithKind cannot be used.
    /// </summary>
    public TestArena(int platforms = 12, InMemoryMatchmaker? matchmaker = null, string name = "Player", int seed = 1, bool withClock = true)
    {
        Host = new HeadlessHost(seed);
        Matchmaker = matchmaker ?? new InMemoryMatchmaker();
        Services = new InMemoryGameServices(name, Matchmaker);
        GameServices.Install(World, Services);
        // The callback has run by the time the constructor returns, which Match and EnterRoom rely
        // on when they pass Facade on. No frame is stepped here; the first one is left to the
        // caller.
        World.Scenes.LoadNow(new CodeScene("Arena", (w, s) =>
        {
            var facade = w.CreateObject("GameServices", s);
            Facade = facade.AddComponent<PlayGamesScript>();
            var camera = w.CreateObject("Main Camera", s);
            Camera = camera.AddComponent<Camera>();
            Noise = camera.AddComponent<NoiseCameraUpgrated>();
            if (!withClock)
            {
                return;
            }

            var clockObject = w.CreateObject("Clock", s);
            clockObject.AddComponent<MultiplayerIdentity>();
            Clock = clockObject.AddComponent<Clock>();
            Fields.Set(Clock, "backgroundColor", Rest);
            // Each string is at once the field name on Clock, the object's name, the clip's name
            // and the key in Sounds. Renaming one of those fields makes Fields.Set throw
            // MissingFieldException.
            foreach (var sound in new[] { "bounceSound", "bonusSound", "trapSound", "slowTimeSound", "increaseTimeSound", "inverseGravitySound", "clockSound", "musicSound" })
            {
                var audio = w.CreateObject(sound, clockObject);
                var source = audio.AddComponent<AudioSource>();
                source.Clip = new AudioClip(sound, new float[4410], 44100);
                Fields.Set(Clock, sound, source);
                Sounds[sound] = source;
            }

            for (int i = 0; i < platforms; i++)
            {
                var p = w.CreateObject($"Platform {i}", clockObject);
                // Spaces the platforms evenly on a circle of radius 4, starting on the x axis.
                // With 12 of them the step is 30 degrees, so platform 3 sits at about (0, 4). With
                // zero platforms the loop body, and so the division, is not reached.
                float angle = i * MathF.Tau / platforms;
                p.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 4f, MathF.Sin(angle) * 4f, 0f);
                p.AddComponent<MultiplayerIdentity>();
                p.AddComponent<FloatFaderUpgrated>();
                var platform = p.AddComponent<ClockPlatform>();
                Fields.Set(platform, "id", 100 + i);
                var mesh = w.CreateObject("Mesh", p);
                mesh.AddComponent<MeshRenderer>();
                Platforms.Add(platform);
            }
        }));
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public InMemoryGameServices Services { get; }

    public InMemoryMatchmaker Matchmaker { get; }

    public PlayGamesScript Facade { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public NoiseCameraUpgrated Noise { get; private set; } = null!;

    public Clock Clock { get; private set; } = null!;

    /// <summary>Every platform built, by list position; id = 100 + position.</summary>
    public List<ClockPlatform> Platforms { get; } = [];

    public Dictionary<string, AudioSource> Sounds { get; } = [];

    public IEnumerable<LogEntry> Errors => Host.LogRecorder.Errors;

    /// <summary>
    /// Throws if the platform's meshRenderer is still null.
    /// </summary>
    public static Color ColorOf(ClockPlatform p) => p.meshRenderer!.Material.color;

    /// <summary>
    /// Searches the clock's own list, not the one kept here, and gives null when no platform has
    /// that kind at the moment.
    /// </summary>
    public ClockPlatform? WithKind(BounceType type) => Clock.Platforms.FirstOrDefault(p => p.platformType == type);

    /// <summary>
    /// Hands the world a made-up contact at the platform's position with an upward normal, so a
    /// bounce needs no moving ball.
    /// </summary>
    public void Hit(ClockPlatform platform) =>
        World.DeliverContact(platform.SceneObject, new Contact(platform.SceneObject, platform.Transform.Position, Vector3.UnitY, Vector3.Zero));

    /// <summary>
    /// Puts this phone in a room with a partner that only listens, at once and without running a
    /// frame, so that messages handed to the facade apply as in a match. This phone leads the room.
    /// </summary>
    public InMemoryGameServices EnterRoom()
    {
        var partner = new InMemoryGameServices("Partner", Matchmaker);
        // This phone asks before the partner does, which is what makes it the leader.
        Services.RealTime.CreateQuickGame(1, 1, 0, Facade);
        partner.RealTime.CreateQuickGame(1, 1, 0, new RoomRecorder());
        // Delivers the waiting callbacks now instead of in a frame. The handler rethrows, so an
        // exception reported to it ends the test.
        Services.DispatchCallbacks(e => throw e);
        partner.DispatchCallbacks(e => throw e);
        Assert.True(Facade.IsMultiplayer);
        return partner;
    }

    /// <summary>Two phones in one room: the first to ask comes first in the room and leads it.</summary>
    public static (TestArena Server, TestArena Other) Match(int platforms = 12)
    {
        var matchmaker = new InMemoryMatchmaker();
        var a = new TestArena(platforms, matchmaker, "Ada", seed: 1);
        var b = new TestArena(platforms, matchmaker, "Bo", seed: 2);
        a.Services.RealTime.CreateQuickGame(1, 1, 0, a.Facade);
        b.Services.RealTime.CreateQuickGame(1, 1, 0, b.Facade);
        // One frame on both hosts is enough to deliver the room callbacks; the assertion stops a
        // test whose phones did not connect.
        Step(a, b, 1);
        Assert.True(a.Facade.IsMultiplayer && b.Facade.IsMultiplayer);
        return (a, b);
    }

    /// <summary>Runs both phones frame by frame, side by side.</summary>
    public static void Step(TestArena a, TestArena b, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The first argument runs its frame before the second, so swapping the arguments
            // changes the order of work.
            a.Host.Step();
            b.Host.Step();
        }
    }
}
