using Brassveil.Runtime;
using Raylib_cs;

namespace Brassveil.Desktop;

/// <summary>
/// Writes the game's screen (the letterboxed viewport, without bars) to PNG files. Requests made
/// during a frame are fulfilled once the frame is drawn, before the buffers swap.
/// </summary>
internal sealed class ScreenCapture(GameWindow window, PlatformInfo platform, Log log) : IScreenCapture
{
    private readonly List<string> pending = [];

    /// <summary>Captures asked for that could not be written, since the run began.</summary>
    public int FailedWrites { get; private set; }

    public void CaptureScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            log.Error("Screenshot skipped: no file name was given");
            return;
        }

        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            log.Error($"Screenshot '{path}' skipped: captures are written as PNG files, so the name must end in .png");
            return;
        }

        pending.Add(Path.IsPathRooted(path) ? path : Path.Combine(platform.PersistentDataPath, path));
    }

    /// <summary>Writes every capture asked for this frame; called by the host after the frame is drawn.</summary>
    public void Flush()
    {
        if (pending.Count == 0)
        {
            return;
        }

        // What is still in the vertex batch is not on the screen yet.
        Rlgl.DrawRenderBatchActive();
        var viewport = window.Viewport;
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (viewport.Width > 0 && viewport.Height > 0 && (viewport.Width != image.Width || viewport.Height != image.Height))
            {
                Raylib.ImageCrop(ref image, new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height));
            }

            foreach (string file in pending)
            {
                Write(image, file);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pending.Clear();
        }
    }

    private void Write(Raylib_cs.Image image, string file)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // The native writer only warns in its own words when it cannot open the file, so the
            // file is opened here first and a refusal is told once, plainly.
            using (File.Create(file))
            {
            }

            var level = TraceLogLevel.Warning;
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            bool written = Raylib.ExportImage(image, file);
            Raylib.SetTraceLogLevel(level);
            if (!written)
            {
                FailedWrites++;
                log.Error($"Screenshot '{file}' could not be written");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailedWrites++;
            log.Error($"Screenshot '{file}' could not be written: {e.Message}");
        }
    }
}
