using System.Diagnostics;
using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// The render step of the frame loop: clears the letterbox bars, fills the game's screen with
/// the main camera's background, draws the world pass, then the UI pass over it.
/// </summary>
internal sealed class FrameRenderer : IFrameSystem, IDisposable
{
    private static readonly Raylib_cs.Color BarColor = new(0, 0, 0, 255);
    private readonly GameWindow window;
    private readonly PrimitiveBatch batch = new();
    private readonly TextureCache textures = new();

    public FrameRenderer(GameWindow window, GameFont font)
    {
        this.window = window;
        Font = font;
        Text = new TextDrawer(font, batch);
        World = new WorldPass(batch, Text, textures);
        Ui = new UiPass(batch, Text, textures);
    }

    public GameFont Font { get; }

    public TextDrawer Text { get; }

    public WorldPass World { get; }

    public UiPass Ui { get; }

    public PrimitiveBatch Batch => batch;

    /// <summary>Seconds the last render step took on this side (the buffer swap is timed by the host).</summary>
    public double LastSeconds { get; private set; }

    public FramePhaseSet Phases => FramePhaseSet.Render;

    public void Run(World world, FramePhase phase)
    {
        if (phase != FramePhase.Render)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        batch.ResetCount();
        var viewport = window.Viewport;
        Raylib.ClearBackground(BarColor);
        if (viewport.Width > 0 && viewport.Height > 0)
        {
            var camera = Camera.Main(world);
            Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);

            // Clearing honours the scissor, so this fills just the game's screen.
            Raylib.ClearBackground((camera?.BackgroundColor ?? Runtime.Color.Black).WithAlpha(1f).ToNative());
            if (camera is not null)
            {
                World.Draw(world, camera, viewport);
            }

            Ui.Draw(world, viewport);

            Raylib.EndScissorMode();
        }

        LastSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    public void Dispose() => textures.Dispose();
}
