using System.Diagnostics;
using Brassveil.Desktop;
using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Bench;

/// <summary>
/// The renderer's cost over drawing by hand: the placeholder scene through the engine for a number
/// of frames, uncapped, then a plain loop that draws the very same shapes (recorded from an
/// identical run of the scene) with the native library's own calls. Both times cover the drawing
/// calls and the buffer swap of a frame; the scene's update is not counted.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int DefaultFrames = 600;

    public string Name => "render";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : DefaultFrames;
        using var window = GameWindow.Open("Brassveil render benchmark", GameWindow.DefaultWidth, GameWindow.DefaultHeight, out string error);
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
        var offscreen = new List<double>(frames);
        var (world, renderer) = NewScene(window, font);
        var target = Raylib.LoadRenderTexture(1080, 1920);
        using (renderer)
        {
            // Frame by frame in turn, so drift of the machine's speed touches all three alike.
            for (int i = 0; i < frames; i++)
            {
                engine.Add(EngineFrame(window, world, renderer));
                bare.Add(BareFrame(window, font, recorded[i], null));
                offscreen.Add(BareFrame(window, font, recorded[i], target));
            }
        }

        Raylib.UnloadRenderTexture(target);

        double engineMedian = FrameStats.Percentile(engine, 0.5);
        double bareMedian = FrameStats.Percentile(bare, 0.5);
        double shapes = recorded.Average(f => f.Length);
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"shapes_per_frame: {shapes:0.0}");
        Console.WriteLine($"render_ms_median: {engineMedian:0.000}");
        Console.WriteLine($"render_ms_p99: {FrameStats.Percentile(engine, 0.99):0.000}");
        Console.WriteLine($"bare_ms_median: {bareMedian:0.000}");
        Console.WriteLine($"bare_ms_p99: {FrameStats.Percentile(bare, 0.99):0.000}");
        Console.WriteLine($"render_overhead_ratio: {engineMedian / bareMedian:0.000}");

        // The alternative to drawing into the letterboxed viewport: a 1080x1920 render texture scaled into it.
        Console.WriteLine($"offscreen_1080x1920_ms_median: {FrameStats.Percentile(offscreen, 0.5):0.000}");
        return 0;
    }

    private static (World World, FrameRenderer Renderer) NewScene(GameWindow window, GameFont font)
    {
        var world = new World(new WorldOptions { Seed = 7, Timer = new FixedFrameTimer(1f / 60f) });
        var viewport = window.Viewport;
        world.Platform.ScreenWidth = viewport.Width;
        world.Platform.ScreenHeight = viewport.Height;
        var renderer = new FrameRenderer(window, font);
        world.AddSystem(renderer);
        world.Scenes.LoadNow(PlaceholderScene.TestCard);
        return (world, renderer);
    }

    private static List<Primitive[]> RecordFrames(GameWindow window, GameFont font, int frames)
    {
        var (world, renderer) = NewScene(window, font);
        using (renderer)
        {
            var shapes = new List<Primitive>();
            renderer.World.Recording = shapes;
            renderer.Ui.Recording = shapes;
            var result = new List<Primitive[]>(frames);
            for (int i = 0; i < frames; i++)
            {
                window.BeginFrame();
                Raylib.BeginDrawing();
                world.RunFrame();
                Raylib.EndDrawing();
                result.Add([.. shapes]);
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
    private static double BareFrame(GameWindow window, GameFont font, Primitive[] shapes, RenderTexture2D? offscreen)
    {
        var background = PlaceholderScene.Background.ToNative();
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
}
