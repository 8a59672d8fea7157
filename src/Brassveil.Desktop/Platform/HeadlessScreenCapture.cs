using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>Without a window there is no picture: a capture request is logged once and skipped.</summary>
internal sealed class HeadlessScreenCapture(Log log) : IScreenCapture
{
    private bool told;

    public void CaptureScreenshot(string path)
    {
        if (!told)
        {
            told = true;
            log.Info($"Screen capture to '{path}' skipped: a headless run has no screen");
        }
    }
}
