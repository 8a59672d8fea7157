using System.Diagnostics;
using Brassveil.Autoplay;
using Brassveil.Desktop;
using Brassveil.Game;
using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Bench;

/// <summary>
/// The renderer's cost over drawing by hand: the game scene, played by the autoplay bot on fixed
/// frames, through the engine, against a plain loop that draws the very same shapes (recorded from
/// an identical run of the scene, background included) with the native library's own calls, and an
/// empty frame that only clears and swaps. All three run frame by frame in turn, after the same
/// warm-up. The times cover the drawing calls and the buffer swap of a frame; the scene's update is
/// not counted. <c>draw_overhead_ratio</c> compares the two with the empty frame's cost taken off both.
/// Options: a frame count (default 600).
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int DefaultFrames = 600;

    // Past the first load and into play, where the ball bounces and the clock turns.
    private const int WarmupFrames = 300;

    public string Name => "render";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : DefaultFrames;
        using var window = GameWindow.Open("Brassveil render benchmark", GameWindow.DefaultWidth, GameWindow.DefaultHeight, dataFolder: null, out string error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }

        using var font = GameFont.Load(GameFont.DefaultPath, out string fontError);
        if (font is null)
        {
            Console.Error.WriteLine(fontError);
            return 1;
        }

        Raylib.SetTargetFPS(0);

        // The same seed and fixed frames make both scene runs draw identical frames.
        var recorded = RecordFrames(window, font, frames);
        var engine = new List<double>(frames);
        var bare = new List<double>(frames);
        var empty = new List<double>(frames);
        var offscreen = new List<double>(frames);
        var (world, renderer) = NewScene(window, font);
        var target = Raylib.LoadRenderTexture(1080, 1920);
        using (renderer)
        {
            for (int i = 0; i < WarmupFrames; i++)
            {
                EngineFrame(window, world, renderer);
            }

            // Frame by frame in turn, so drift of the machine's speed touches all of them alike.
            for (int i = 0; i < frames; i++)
            {
                engine.Add(EngineFrame(window, world, renderer));
                bare.Add(BareFrame(window, font, recorded[i], null));
                empty.Add(BareFrame(window, font, new RecordedFrame(recorded[i].Background, []), null));
                offscreen.Add(BareFrame(window, font, recorded[i], target));
            }
        }

        Raylib.UnloadRenderTexture(target);

        double engineMedian = FrameStats.Percentile(engine, 0.5);
        double bareMedian = FrameStats.Percentile(bare, 0.5);
        double emptyMedian = FrameStats.Percentile(empty, 0.5);
        double shapes = recorded.Average(f => f.Shapes.Length);
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"shapes_per_frame: {shapes:0.0}");
        Console.WriteLine($"render_ms_median: {engineMedian:0.000}");
        Console.WriteLine($"render_ms_p99: {FrameStats.Percentile(engine, 0.99):0.000}");
        Console.WriteLine($"bare_ms_median: {bareMedian:0.000}");
        Console.WriteLine($"bare_ms_p99: {FrameStats.Percentile(bare, 0.99):0.000}");
        Console.WriteLine($"empty_ms_median: {emptyMedian:0.000}");
        Console.WriteLine($"render_overhead_ratio: {engineMedian / bareMedian:0.000}");
        Console.WriteLine($"draw_overhead_ratio: {(engineMedian - emptyMedian) / (bareMedian - emptyMedian):0.000}");

        // The alternative to drawing into the letterboxed viewport: a 1080x1920 render texture scaled into it.
        Console.WriteLine($"offscreen_1080x1920_ms_median: {FrameStats.Percentile(offscreen, 0.5):0.000}");
        return 0;
    }

    private static (World World, FrameRenderer Renderer) NewScene(GameWindow window, GameFont font)
    {
        const int seed = 7;
        var world = new World(new WorldOptions { Seed = seed, Timer = new FixedFrameTimer(1f / 60f), AssetFolder = GameInfo.DataFolder });
        var viewport = window.Viewport;
        world.Platform.ScreenWidth = viewport.Width;
        world.Platform.ScreenHeight = viewport.Height;
        world.InputSource = new AutoplayInput(world, seed);
        var renderer = new FrameRenderer(window, font);
        world.AddSystem(renderer);
        var scenes = new GameContent().Prepare(world).BuildList;
        world.Scenes.SetBuildList(scenes);
        world.Scenes.LoadNow("Game");
        return (world, renderer);
    }

    private static List<RecordedFrame> RecordFrames(GameWindow window, GameFont font, int frames)
    {
        var (world, renderer) = NewScene(window, font);
        using (renderer)
        {
            for (int i = 0; i < WarmupFrames; i++)
            {
                EngineFrame(window, world, renderer);
            }

            var shapes = new List<Primitive>();
            renderer.World.Recording = shapes;
            renderer.Ui.Recording = shapes;
            var result = new List<RecordedFrame>(frames);
            for (int i = 0; i < frames; i++)
            {
                window.BeginFrame();
                Raylib.BeginDrawing();
                world.RunFrame();
                Raylib.EndDrawing();
                var background = (Camera.Main(world)?.BackgroundColor ?? Runtime.Color.Black).WithAlpha(1f);
                result.Add(new RecordedFrame(background, [.. shapes]));
                shapes.Clear();
            }

            return result;
        }
    }

    private static double EngineFrame(GameWindow window, World world, FrameRenderer renderer)
    {
        window.BeginFrame();
        Raylib.BeginDrawing();
        world.RunFrame();
        long swap = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return (renderer.LastSeconds * 1000.0) + Stopwatch.GetElapsedTime(swap).TotalMilliseconds;
    }

    /// <summary>One frame of the recorded shapes by hand: into the viewport, or into <paramref name="offscreen"/> and then scaled into it.</summary>
    private static double BareFrame(GameWindow window, GameFont font, RecordedFrame frame, RenderTexture2D? offscreen)
    {
        var background = frame.Background.ToNative();
        var shapes = frame.Shapes;
        window.BeginFrame();
        var viewport = window.Viewport;
        long start;
        if (offscreen is { } target)
        {
            start = Stopwatch.GetTimestamp();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(background);
            Rlgl.PushMatrix();
            Rlgl.Scalef(target.Texture.Width / (float)viewport.Width, target.Texture.Height / (float)viewport.Height, 1f);
            Rlgl.Translatef(-viewport.X, -viewport.Y, 0f);
        }
        else
        {
            Raylib.BeginDrawing();
            start = Stopwatch.GetTimestamp();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            Raylib.ClearBackground(background);
        }

        foreach (var s in shapes)
        {
            var rect = new Rectangle(s.Center.X, s.Center.Y, s.Size.X, s.Size.Y);
            var origin = s.Size / 2f;
            switch (s.Kind)
            {
                case PrimitiveKind.Circle:
                    float radius = s.Size.X / 2f;
                    Raylib.DrawCircleSector(s.Center, radius, 0f, 360f, PrimitiveBatch.SegmentsFor(radius), s.Color);
                    break;
                case PrimitiveKind.Texture:
                    Raylib.DrawTexturePro(s.Texture, new Rectangle(0, 0, s.Texture.Width, s.Texture.Height), rect, origin, s.RotationDegrees, s.Color);
                    break;
                case PrimitiveKind.Text:
                    Raylib.DrawTextPro(font.Native, s.Text ?? string.Empty, s.Center, System.Numerics.Vector2.Zero, s.RotationDegrees, s.Size.Y, 0f, s.Color);
                    break;
                default:
                    Raylib.DrawRectanglePro(rect, origin, s.RotationDegrees, s.Color);
                    break;
            }
        }

        if (offscreen is { } drawn)
        {
            Rlgl.PopMatrix();
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var source = new Rectangle(0, 0, drawn.Texture.Width, -drawn.Texture.Height);
            Raylib.DrawTexturePro(drawn.Texture, source, new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else
        {
            Raylib.EndScissorMode();
        }

        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>One frame as the engine drew it: the camera's background and the shapes in drawing order.</summary>
    private sealed record RecordedFrame(Runtime.Color Background, Primitive[] Shapes);
}
