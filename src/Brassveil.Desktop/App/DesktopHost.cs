using System.Diagnostics;
using Brassveil.Autoplay;
using Brassveil.Game.Platform;
using Brassveil.Game.Profile;
using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// Runs one game in a window (or headless): builds the world and its engine systems, opens the
/// first scene, drives frames, and writes the screenshot and statistics asked for on the way out.
/// The profile's saves are written off the frame thread; those still queued are written before it returns.
/// </summary>
internal sealed class DesktopHost(HostOptions options, IGameContent content)
{
    private StopSignal? stopSignal;

    /// <summary>Set once a windowed run is set up; the benchmark reads the renderer through it.</summary>
    public FrameRenderer? Renderer { get; private set; }

    public World? World { get; private set; }

    /// <summary>Called after every frame (benchmarks, tests).</summary>
    public Action<World>? AfterFrame { get; init; }

    /// <summary>
    /// The last headless frame's update as the host timed it, for <see cref="AfterFrame"/>: a
    /// benchmark takes it rather than reading the clock again, which costs as much as a sixth of
    /// an idle frame on some virtual machines.
    /// </summary>
    public HeadlessFrame LastFrame { get; private set; }

    public int Run()
    {
        var platform = new PlatformInfo
        {
            Platform = PlatformDetection.Current,
            IsDevelopment = options.Development,
            PersistentDataPath = options.DataDirectory is { } dir ? Path.GetFullPath(dir) : PersistentDataFolder.ForThisSystem(PlatformDetection.Current),
        };

        // Listening before anything is made: a stop from here on still ends with the statistics written.
        using var stop = new StopSignal();
        stopSignal = stop;
        try
        {
            Directory.CreateDirectory(platform.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder '{platform.PersistentDataPath}' cannot be created: {e.Message}");
            return DesktopApp.StartFailed;
        }

        if (options.ResetProfile && !ResetProfile(platform))
        {
            return DesktopApp.StartFailed;
        }

        return options.Headless ? RunHeadless(platform) : RunWindowed(platform);
    }

    /// <summary>The reset runs in a world of its own, before the game's world loads the files it resets.</summary>
    private bool ResetProfile(PlatformInfo platform)
    {
        var world = new World(new WorldOptions { AssetFolder = content.AssetFolder, Platform = platform });
        ConsoleLog.Attach(world.Log);
        return content.ResetProfile(world);
    }

    private int RunHeadless(PlatformInfo platform)
    {
        var world = new World(new WorldOptions { Seed = options.Seed, Timer = new FixedFrameTimer(1f / 60f), AssetFolder = content.AssetFolder, Platform = platform });
        World = world;
        ConsoleLog.Attach(world.Log);
        using var saves = SaveQueue.Install(world);
        world.SetService<IScreenCapture>(new HeadlessScreenCapture(world.Log));
        world.SetService<IWebPageOpener>(new LoggingWebPageOpener(world.Log));
        world.SetService<IClipboard>(new MemoryClipboard());
        using var online = OnlineServices.Install(world, options.Service, hostByDefault: options.Match is not null, platform.PersistentDataPath);
        world.SetService<IAppWindow>(new HeadlessAppWindow(world));
        var recorder = StartAutoplay(world);
        if (!OpenFirstScene(world, PrepareFirstScene(world)))
        {
            return DesktopApp.BadArguments;
        }

        var stats = new FrameStats(options.Frames ?? 1024);
        var phases = new FramePhases(world);

        // A match is played against another process in real time: its frames keep the wall clock's pace.
        long paceStart = Stopwatch.GetTimestamp();
        bool paced = options.Match is not null;
        while (!world.QuitRequested && stopSignal?.Requested != true && (options.Frames is not { } n || stats.Count < n))
        {
            if (paced && Stopwatch.GetElapsedTime(paceStart).TotalSeconds is var elapsed && elapsed < stats.Count / 60.0)
            {
                Thread.Sleep(TimeSpan.FromSeconds((stats.Count / 60.0) - elapsed));
            }

            phases.BeforeFrame();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            world.RunFrame();
            long end = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            LastFrame = new HeadlessFrame(start, end, allocated);
            stats.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds, 0, allocated, phases.AfterFrame());
            AfterFrame?.Invoke(world);
        }

        return WriteStats(stats, recorder, world.Log);
    }

    private int RunWindowed(PlatformInfo platform)
    {
        // The window's first checks (a display, the setup kept from the last start) touch no window
        // and nothing of the world, so they are made on a thread of their own while the world is.
        var windowChecks = Task.Factory.StartNew(() => WindowOpening.Check(platform.PersistentDataPath), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        IFrameTimer timer = options.FixedStep ? new FixedFrameTimer(1f / 60f) : new WallClockTimer();
        var world = new World(new WorldOptions { Seed = options.Seed, Timer = timer, AssetFolder = content.AssetFolder, Platform = platform });
        World = world;

        // Frames run on the wall clock here, so a load builds for a slice of each frame rather than a
        // fixed count; a fixed step keeps the count, so the same frame shows the same moment.
        world.Scenes.BuildBudget = options.FixedStep ? null : SceneManager.FrameBuildBudget;
        ConsoleLog.Attach(world.Log);
        using var saves = SaveQueue.Install(world);

        // Neither the content nor the first scene needs the window, so they are made on a thread of
        // their own while it opens (and while the probe's child runs); nothing else touches the
        // world until they are done.
        var firstScene = Task.Factory.StartNew(() => PrepareFirstScene(world), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // The font's atlas is rasterized and packed beside them; only its texture needs the window.
        var fontAtlas = Task.Factory.StartNew(() => (Atlas: GameFont.Rasterize(GameFont.DefaultPath, out string error), Error: error), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        using var window = OpenWindow(windowChecks, out string windowError);
        using var font = window is null ? null : UploadFont(fontAtlas.GetAwaiter().GetResult(), out windowError);
        if (window is null || font is null)
        {
            // A run that stops here lets the preparation finish first, so no file it writes is left half done.
            ((IAsyncResult)firstScene).AsyncWaitHandle.WaitOne();
            fontAtlas.GetAwaiter().GetResult().Atlas?.Dispose();
            Console.Error.WriteLine(windowError);
            return DesktopApp.StartFailed;
        }

        // The engine's own parts touch nothing of the world but its log, so they are made while the
        // preparation still works on it; the sound device opens on a thread of its own until the
        // first frame, first, as it takes longest.
        using var audio = RaylibAudioBackend.Start(world.Log, inBackground: true);
        using var input = new RaylibInput(window, platform);
        using var renderer = new FrameRenderer(window, font);
        var capture = new ScreenCapture(window, platform, world.Log);
        var prepared = firstScene.GetAwaiter().GetResult();
        world.InputSource = input;
        var appWindow = new DesktopAppWindow(world);
        Renderer = renderer;
        world.SetService<IScreenCapture>(capture);
        world.SetService<IWebPageOpener>(new SystemWebPageOpener(world.Log, platform.Platform));
        world.SetService<IClipboard>(new RaylibClipboard());
        using var online = OnlineServices.Install(world, options.Service, hostByDefault: true, platform.PersistentDataPath);
        LocalSponsor.Install(world, online.LoopbackSponsorAddress);
        world.SetService<IPictureClipboard>(XclipPictureClipboard.ForThisSystem(world.Log, platform.Platform));
        world.SetService<IFolderOpener>(new SystemFolderOpener(world.Log, platform.Platform));
        world.SetService<IAppWindow>(appWindow);
        world.AddSystem(renderer);
        world.AddSystem(audio);
        var recorder = StartAutoplay(world);

        SetScreenSize(platform, window.Viewport);
        if (!OpenFirstScene(world, prepared))
        {
            return DesktopApp.BadArguments;
        }

        audio.AwaitDevice();
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()), () =>
        {
            Raylib.PollInputEvents();
            input.Poll();
        });

        // Presses the native library queued while the window and the scene were being set up.
        input.Poll();
        var stats = new FrameStats(options.Frames ?? 4096);
        var phases = new FramePhases(world);
        long previousStart = 0;
        while (!window.CloseRequested && !world.QuitRequested && stopSignal?.Requested != true)
        {
            long frameStart = Stopwatch.GetTimestamp();
            if (previousStart != 0)
            {
                stats.AddInterval(Stopwatch.GetElapsedTime(previousStart, frameStart).TotalMilliseconds);
            }

            previousStart = frameStart;
            window.BeginFrame();
            SetScreenSize(platform, window.Viewport);
            Raylib.BeginDrawing();

            phases.BeforeFrame();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            double frameMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            if (input.FullscreenPressed)
            {
                appWindow.ToggleFullscreen();
            }

            bool last = options.Frames is { } n && stats.Count + 1 >= n;
            if (last && options.Screenshot is { } shot)
            {
                capture.CaptureScreenshot(Path.GetFullPath(shot));
            }

            long swapStart = Stopwatch.GetTimestamp();
            capture.Flush();
            Raylib.EndDrawing();
            input.Poll();
            double swapMs = Stopwatch.GetElapsedTime(swapStart).TotalMilliseconds;

            double renderMs = (renderer.LastSeconds * 1000.0) + swapMs;
            stats.Add(frameMs - (renderer.LastSeconds * 1000.0), renderMs, allocated, phases.AfterFrame());
            AfterFrame?.Invoke(world);
            if (last)
            {
                break;
            }

            if (!options.Uncapped)
            {
                pacer.Wait();
            }
        }

        int code = WriteStats(stats, recorder, world.Log);
        return capture.FailedWrites > 0 && options.Screenshot is not null ? DesktopApp.StartFailed : code;
    }

    private GameWindow? OpenWindow(Task<WindowOpening> checks, out string error)
    {
        using var opening = checks.GetAwaiter().GetResult();
        return GameWindow.Open(opening, content.Title, GameWindow.DefaultWidth, GameWindow.DefaultHeight, out error);
    }

    private static GameFont? UploadFont((FontAtlasImage? Atlas, string Error) rasterized, out string error)
    {
        if (rasterized.Atlas is not { } atlas)
        {
            error = rasterized.Error;
            return null;
        }

        using (atlas)
        {
            return GameFont.Upload(atlas, GameFont.DefaultPath, out error);
        }
    }

    private static void SetScreenSize(PlatformInfo platform, Viewport viewport)
    {
        // The game's screen is the letterboxed area; a minimized window keeps the last size.
        if (viewport.Width > 0 && viewport.Height > 0)
        {
            platform.ScreenWidth = viewport.Width;
            platform.ScreenHeight = viewport.Height;
        }
    }

    /// <summary>
    /// Prepares the content and builds the first scene, dormant. What goes wrong is told by
    /// <see cref="OpenFirstScene"/>, in the order the checks have always run: the content, the
    /// build list, the player's name, then the scene asked for.
    /// </summary>
    private FirstScene PrepareFirstScene(World world)
    {
        GameScenes scenes;
        try
        {
            scenes = content.Prepare(world);
        }
        catch (Exception e)
        {
            return new FirstScene($"The game's content could not be prepared: {e.Message}", null, null);
        }

        world.Scenes.SetBuildList(scenes.BuildList);
        if (scenes.BuildList.Count == 0 && options.Scene is null)
        {
            return new FirstScene("The game has no scenes to open.", null, null);
        }

        string? sceneName = options.Scene ?? (options.Match is not null ? content.QuickMatchScene : null);
        if (options.Match is not null && sceneName is null)
        {
            return new FirstScene(null, "This game has no matches to play.", null);
        }

        var first = sceneName is { } name ? scenes.Find(name) : scenes.BuildList[0];
        return first is null
            ? new FirstScene(null, $"There is no scene called '{sceneName}'. The scenes are: {string.Join(", ", scenes.BuildList.Select(s => s.Name))}.", null)
            : new FirstScene(null, null, world.Scenes.Build(first));
    }

    /// <summary>Brings the first scene in, or says why it cannot open and returns false.</summary>
    private bool OpenFirstScene(World world, FirstScene prepared)
    {
        if (prepared.ContentError is { } contentError)
        {
            Console.Error.WriteLine(contentError);
            return false;
        }

        if (options.Name is { } displayName && GameServices.For(world).SetDisplayName(displayName) is { } refused)
        {
            Console.Error.WriteLine($"--name '{displayName}' cannot be used: {refused}.");
            return false;
        }

        if (prepared.SceneError is { } sceneError)
        {
            Console.Error.WriteLine(sceneError);
            return false;
        }

        world.Scenes.LoadBuilt(prepared.Built!);
        if (options.Tutorial)
        {
            content.BeginTutorial(world);
        }

        return true;
    }

    /// <summary>With --autoplay the bot takes the input over and every game is recorded.</summary>
    private GameRecorder? StartAutoplay(World world)
    {
        if (options.Autoplay is not { } player)
        {
            return null;
        }

        world.InputSource = new AutoplayInput(world, options.Seed, world.InputSource, player);
        var recorder = new GameRecorder();
        world.AddSystem(recorder);
        return recorder;
    }

    private int WriteStats(FrameStats stats, GameRecorder? recorder, Log log)
    {
        recorder?.Complete();
        if (options.Stats is not { } path)
        {
            return 0;
        }

        try
        {
            stats.Write(path, recorder?.Games, content.MatchRecordJson(World!));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Frame statistics could not be written to '{path}': {e.Message}");
            return DesktopApp.StartFailed;
        }
    }

    /// <summary>The first scene built and waiting to come in, or what stops it, told before or after the name is checked.</summary>
    private sealed record FirstScene(string? ContentError, string? SceneError, SceneLoadOperation? Built);
}
