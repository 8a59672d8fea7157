using Brassveil.Runtime;

namespace Brassveil.Autoplay;

/// <summary>
/// Plays a game's first scene headless on fixed 1/60 s frames with the bot or the idle player,
/// and returns the games it recorded: the measure of the tuning, for tests and benchmarks alike.
/// </summary>
public static class AutoplayRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames, or until <paramref name="games"/> games have
    /// ended; a game still in play at the end is recorded with the exit "in_play". The profile is
    /// kept in <paramref name="dataFolder"/>.
    /// </summary>
    public static IReadOnlyList<GameRecord> Play(IGameContent content, AutoplayPlayer player, int seed, int frames, string dataFolder, int games = int.MaxValue)
    {
        var platform = new PlatformInfo { PersistentDataPath = dataFolder };
        Directory.CreateDirectory(dataFolder);
        var world = new World(new WorldOptions { Seed = seed, Timer = new FixedFrameTimer(FrameSeconds), AssetFolder = content.AssetFolder, Platform = platform });
        world.SetService<IAppWindow>(new HeadlessAppWindow(world));
        world.InputSource = new AutoplayInput(world, seed, null, player);
        var recorder = new GameRecorder();
        world.AddSystem(recorder);

        var scenes = content.Prepare(world);
        world.Scenes.SetBuildList(scenes.BuildList);
        world.Scenes.LoadNow(scenes.BuildList[0]);
        for (int i = 0; i < frames && recorder.GameCount < games && !world.QuitRequested; i++)
        {
            world.RunFrame();
        }

        recorder.Complete();
        return recorder.Games;
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); 0 for none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2.0;
    }
}
