namespace Brassveil.Runtime;

/// <summary>Writes what the screen shows to a PNG file, at the end of the frame in which it is asked for.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Captures the game's screen once this frame is drawn. A relative path is taken inside the
    /// persistent data folder. Failures are logged, never thrown.
    /// </summary>
    void CaptureScreenshot(string path);
}
