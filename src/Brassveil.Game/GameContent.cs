using System.Text.Json;
using Brassveil.Game.Arena;
using Brassveil.Game.Online;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game;

/// <summary>
/// The game itself: the scenes of its build list, read from the game's assets, and the test cards
/// the host that runs it brings along (they open only when named).
/// </summary>
public sealed class GameContent(params IReadOnlyList<ISceneSource> testCards) : IGameContent
{
    private static readonly JsonSerializerOptions RecordJson = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    // The scan of the game's classes for components, made ahead once for the next preparation only:
    // a world's catalogue may gain classes (a test's own), which no other world should see.
    private Task<ComponentCatalog>? catalogAhead;

    public string Title => "Brassveil";

    public string? AssetFolder => GameInfo.DataFolder;

    public void PrepareAhead()
    {
        if (catalogAhead is null)
        {
            // The game-services settings are read once a run; the facade's first start would read them on the frame thread.
            _ = OnThreadOfItsOwn(() =>
            {
                ProfileRecordWarmUp.Run();
                _ = BrassveilResources.LoadError;
            });
            catalogAhead = OnThreadOfItsOwn(NewCatalog);
        }
    }

    public GameScenes Prepare(World world)
    {
        // A game starts here with no reward pending. The pending reward is kept per frame thread,
        // and a thread that ran another world before (tests and benchmarks run many) may still
        // hold that world's last score, which would fly into this game's first menu.
        Globals.SetBounceReward(0);
        // The profile's format is made ahead, or here, not waited for: it touches nothing of the world,
        // and the profile's first read, on the frame thread once the scene is built, finds the format
        // made, or makes what is left of it itself.
        ComponentCatalog catalog;
        if (Interlocked.Exchange(ref catalogAhead, null) is { } ahead)
        {
            catalog = ahead.GetAwaiter().GetResult();
        }
        else
        {
            _ = Task.Run(ProfileRecordWarmUp.Run);
            catalog = NewCatalog();
        }

        var loader = SceneDataLoader.Install(world, GameInfo.AssetsFolder, catalog);

        loader.ParseFirstSceneAhead();

        // The catalogue paints the skins' pictures, which the ball's model shows.
        world.Assets.Load<Geometries>("Geometries");
        return new GameScenes([.. loader.ReadBuildList().Select(loader.Scene)], testCards);
    }

    private static ComponentCatalog NewCatalog() => new(typeof(GameInfo).Assembly);

    // A thread rather than the pool's: the pool's first start would cost the caller more than the work.
    private static Task OnThreadOfItsOwn(Action work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static Task<T> OnThreadOfItsOwn<T>(Func<T> work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public bool ResetProfile(World world) => ProfileReset.ResetInDataFolder(world);

    public void BeginTutorial(World world) => world.FindOne<TutorialHints>()?.Begin();

    public string? QuickMatchScene => "Match";

    public string? MatchRecordJson(World world) =>
        world.FindOne<PlayGamesScript>()?.CurrentMatch is { } match ? JsonSerializer.Serialize(match, RecordJson) : null;
}
