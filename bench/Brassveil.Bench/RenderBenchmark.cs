using System.Diagnostics;
using System.Numerics;
using System.Text;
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
/// empty frame that only clears and swaps. Each kind of frame has a scene of its own, all run in
/// lockstep, so each draws right after an update, as a game's frame does; every frame the kinds take
/// their turns in a fresh shuffled order, so none always runs first (caches cold after the update)
/// or always right after the same other kind (the driver's paths warm). The warm-up runs all kinds.
/// The times cover the drawing calls and the buffer swap of a frame; the scene's update is not
/// counted. <c>draw_overhead_ratio</c> compares the two with the empty frame's cost taken off both.
/// Options: a frame count (default 600).
/// </summary>
public sealed unsafe class RenderBenchmark : IBenchmark
{
    private const int DefaultFrames = 600;
    private const int Seed = 7;

    // Past the first load and into play, where the ball bounces and the clock turns.
    private const int WarmupFrames = 300;

    private enum FrameKind
    {
        Engine,
        Bare,
        Empty,
        Offscreen,
    }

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

        // The same seed and fixed frames make every scene run draw identical frames; one more is
        // recorded to check that at the end. The recording's renderer stays open to the end: the
        // recorded shapes name its textures.
        int total = WarmupFrames + frames;
        var (recorded, recorder) = RecordFrames(window, font, total + 1);
        using var keepTextures = recorder;
        var target = Raylib.LoadRenderTexture(1080, 1920);

        // A world of its own for each kind of frame, run in lockstep, so each kind draws right
        // after an update of the scene, as a frame of a game does.
        FrameKind[] order = [FrameKind.Engine, FrameKind.Bare, FrameKind.Empty, FrameKind.Offscreen];
        var times = new List<double>[order.Length];
        var worlds = new World[order.Length];
        var renderers = new FrameRenderer[order.Length];
        int frame = 0;
        int most = recorded.Max(f => f.Shapes.Length);
        var warm = new Primitive[most];
        var warmTexts = new byte[]?[most];
        foreach (var kind in order)
        {
            var (world, renderer) = NewScene(window, font, addRenderer: false);
            var kindTimes = times[(int)kind] = new List<double>(frames);
            worlds[(int)kind] = world;
            renderers[(int)kind] = renderer;
            world.AddSystem(new RenderStep(() =>
            {
                // A game drawing by hand would have made its list of shapes in its update, so the
                // list is fresh in the cache as the engine's scene is after its own update.
                var shapes = recorded[frame];
                shapes.Shapes.CopyTo(warm, 0);
                shapes.Utf8Texts.CopyTo(warmTexts, 0);
                shapes = new RecordedFrame(shapes.Background, warm, warmTexts, shapes.Shapes.Length);
                double ms = kind switch
                {
                    FrameKind.Engine => EngineFrame(window, world, renderer),
                    FrameKind.Bare => BareFrame(window, font, shapes, null),
                    FrameKind.Empty => BareFrame(window, font, shapes with { Count = 0 }, null),
                    _ => BareFrame(window, font, shapes, target),
                };
                if (frame >= WarmupFrames && frame < total)
                {
                    kindTimes.Add(ms);
                }
            }));
        }

        var shuffle = new Random(Seed);
        for (frame = 0; frame < total; frame++)
        {
            shuffle.Shuffle(order);
            foreach (var kind in order)
            {
                worlds[(int)kind].RunFrame();
            }
        }

        var engineRenderer = renderers[(int)FrameKind.Engine];
        var check = new List<Primitive>();
        engineRenderer.World.Recording = check;
        engineRenderer.Ui.Recording = check;
        worlds[(int)FrameKind.Engine].RunFrame();
        bool same = check.Select(s => s with { Texture = default }).SequenceEqual(recorded[total].Shapes.Select(s => s with { Texture = default }));
        foreach (var renderer in renderers)
        {
            renderer.Dispose();
        }

        Raylib.UnloadRenderTexture(target);
        if (!same)
        {
            Console.Error.WriteLine("The measured scene drew other shapes than the recorded one, so the figures would compare different frames.");
            return 1;
        }

        var engine = times[(int)FrameKind.Engine];
        var bare = times[(int)FrameKind.Bare];
        double engineMedian = FrameStats.Percentile(engine, 0.5);
        double bareMedian = FrameStats.Percentile(bare, 0.5);
        double emptyMedian = FrameStats.Percentile(times[(int)FrameKind.Empty], 0.5);
        double shapeCount = recorded.Skip(WarmupFrames).Take(frames).Average(f => f.Shapes.Count(s => s.Kind != PrimitiveKind.Scissor));
        Console.WriteLine($"frames: {frames}");
        Console.WriteLine($"shapes_per_frame: {shapeCount:0.0}");
        Console.WriteLine($"render_ms_median: {engineMedian:0.000}");
        Console.WriteLine($"render_ms_p99: {FrameStats.Percentile(engine, 0.99):0.000}");
        Console.WriteLine($"bare_ms_median: {bareMedian:0.000}");
        Console.WriteLine($"bare_ms_p99: {FrameStats.Percentile(bare, 0.99):0.000}");
        Console.WriteLine($"empty_ms_median: {emptyMedian:0.000}");
        Console.WriteLine($"render_overhead_ratio: {engineMedian / bareMedian:0.000}");
        Console.WriteLine($"draw_overhead_ratio: {(engineMedian - emptyMedian) / (bareMedian - emptyMedian):0.000}");

        // The alternative to drawing into the letterboxed viewport: a 1080x1920 render texture scaled into it.
        Console.WriteLine($"offscreen_1080x1920_ms_median: {FrameStats.Percentile(times[(int)FrameKind.Offscreen], 0.5):0.000}");
        return 0;
    }

    private static (World World, FrameRenderer Renderer) NewScene(GameWindow window, GameFont font, bool addRenderer)
    {
        var world = new World(new WorldOptions { Seed = Seed, Timer = new FixedFrameTimer(1f / 60f), AssetFolder = GameInfo.DataFolder });
        var viewport = window.Viewport;
        world.Platform.ScreenWidth = viewport.Width;
        world.Platform.ScreenHeight = viewport.Height;
        world.InputSource = new AutoplayInput(world, Seed);
        var renderer = new FrameRenderer(window, font);
        if (addRenderer)
        {
            world.AddSystem(renderer);
        }

        var scenes = new GameContent().Prepare(world).BuildList;
        world.Scenes.SetBuildList(scenes);
        world.Scenes.LoadNow("Game");
        return (world, renderer);
    }

    private static (List<RecordedFrame> Frames, FrameRenderer Renderer) RecordFrames(GameWindow window, GameFont font, int frames)
    {
        var (world, renderer) = NewScene(window, font, addRenderer: true);
        {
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
                result.Add(new RecordedFrame(background, [.. shapes], [.. shapes.Select(s => s.Text is null ? null : Utf8(s.Text))], shapes.Count));
                shapes.Clear();
            }

            return (result, renderer);
        }
    }

    private static byte[] Utf8(string text)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        var bytes = new byte[length + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private static double EngineFrame(GameWindow window, World world, FrameRenderer renderer)
    {
        window.BeginFrame();
        Raylib.BeginDrawing();
        renderer.Run(world, FramePhase.Render);
        long swap = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return (renderer.LastSeconds * 1000.0) + Stopwatch.GetElapsedTime(swap).TotalMilliseconds;
    }

    /// <summary>One frame of the recorded shapes by hand: into the viewport, or into <paramref name="offscreen"/> and then scaled into it.</summary>
    private static double BareFrame(GameWindow window, GameFont font, RecordedFrame frame, RenderTexture2D? offscreen)
    {
        var background = frame.Background.ToNative();
        var shapes = frame.Shapes.AsSpan(0, frame.Count);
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

        for (int i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            var rect = new Rectangle(s.Center.X, s.Center.Y, s.Size.X, s.Size.Y);
            var origin = s.Size / 2f;
            switch (s.Kind)
            {
                case PrimitiveKind.Circle when s.Texture.Id != 0:
                    TexturedCircle(s);
                    break;
                case PrimitiveKind.Circle:
                    float radius = s.Size.X / 2f;
                    Raylib.DrawCircleSector(s.Center, radius, 0f, 360f, PrimitiveBatch.SegmentsFor(radius), s.Color);
                    break;
                case PrimitiveKind.Texture:
                    Raylib.DrawTexturePro(s.Texture, new Rectangle(0, 0, s.Texture.Width, s.Texture.Height), rect, origin, s.RotationDegrees, s.Color);
                    break;
                case PrimitiveKind.Scissor:
                    // The render texture has no letterbox to keep inside, and its pixels are not the window's.
                    if (offscreen is null)
                    {
                        Raylib.BeginScissorMode((int)s.Center.X, (int)s.Center.Y, (int)s.Size.X, (int)s.Size.Y);
                    }

                    break;
                case PrimitiveKind.Text:
                    fixed (byte* text = frame.Utf8Texts[i])
                    {
                        Raylib.DrawTextPro(font.Native, (sbyte*)text, s.Center, Vector2.Zero, s.RotationDegrees, s.Size.Y, 0f, s.Color);
                    }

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
            Raylib.DrawTexturePro(drawn.Texture, source, new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else
        {
            Raylib.EndScissorMode();
        }

        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// The native library draws no textured circle, so by hand it is the same fan of quads the
    /// engine sends, the texture's square cut to a disc.
    /// </summary>
    private static void TexturedCircle(in Primitive s)
    {
        float radius = s.Size.X / 2f;
        int segments = PrimitiveBatch.SegmentsFor(radius);
        Rlgl.SetTexture(s.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(s.Color.R, s.Color.G, s.Color.B, s.Color.A);
        for (int i = 0; i < segments; i += 2)
        {
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex2f(s.Center.X, s.Center.Y);
            for (int k = i; k < i + 3; k++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * k / segments);
                Rlgl.TexCoord2f(0.5f + (0.5f * cos), 0.5f - (0.5f * sin));
                Rlgl.Vertex2f(s.Center.X + (radius * cos), s.Center.Y - (radius * sin));
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// One frame as the engine drew it: the camera's background and the first <paramref name="Count"/>
    /// shapes in drawing order, each text also as UTF-8 with its terminator.
    /// </summary>
    private sealed record RecordedFrame(Runtime.Color Background, Primitive[] Shapes, byte[]?[] Utf8Texts, int Count);

    /// <summary>Hands the scene's render step to the benchmark, which draws the frames of every kind there.</summary>
    private sealed class RenderStep(Action draw) : IFrameSystem
    {
        public void Run(World world, FramePhase phase)
        {
            if (phase == FramePhase.Render)
            {
                draw();
            }
        }
    }
}
