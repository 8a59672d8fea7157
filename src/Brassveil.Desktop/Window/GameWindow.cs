using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// The native window: resizable, letterboxed to portrait.
/// Only one exists per process (the native library keeps one window).
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private bool closed;

    private GameWindow()
    {
    }

    /// <summary>Where the game's screen is in the window this frame.</summary>
    public Viewport Viewport { get; private set; }

    /// <summary>
    /// Opens the window, or returns null with the reason when the system cannot give one (no
    /// display, no OpenGL): the native library then leaves its window unready instead of failing loudly.
    /// </summary>
    /// <remarks>
    /// A setup on which a window opened before, as <paramref name="dataFolder"/> remembers it, skips
    /// the probe's child; null remembers nothing and always probes.
    /// </remarks>
    public static GameWindow? Open(string title, int width, int height, string? dataFolder, out string error)
    {
        using var opening = WindowOpening.Check(dataFolder);
        return Open(opening, title, width, height, out error);
    }

    /// <summary>As <see cref="Open(string, int, int, string?, out string)"/>, after its checks were made (on any thread).</summary>
    public static GameWindow? Open(WindowOpening opening, string title, int width, int height, out string error)
    {
        if (opening.NoDisplay is { } reason)
        {
            error = $"The game window could not be opened: {reason}.";
            return null;
        }

        var setup = opening.Setup!;
        string? record = opening.Record;
        if (record is null)
        {
            var libraries = new List<string>();
            if (WindowProbe.WhyNoWindow(WindowProbe.Start(libraries)) is { } sentence)
            {
                error = sentence;
                return null;
            }

            setup.Take();
            lock (libraries)
            {
                record = setup.WithLibraries(libraries);
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            error = "The game window could not be opened: the system offers no window with OpenGL 3.3.";
            return null;
        }

        error = string.Empty;
        setup.Keep(record);

        // Escape is a game button (the phone's back key), not a way out of the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);

        // The world is drawn y-up through a flipping matrix, which reverses triangle winding.
        Rlgl.DisableBackfaceCulling();
        var window = new GameWindow();
        window.UpdateViewport();
        return window;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Measures the viewport for the frame about to run.</summary>
    public void BeginFrame()
    {
        UpdateViewport();
    }

    public void Dispose()
    {
        if (!closed)
        {
            closed = true;
            Raylib.CloseWindow();
        }
    }

    private void UpdateViewport() => Viewport = Viewport.Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}
