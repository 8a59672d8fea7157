using System.Collections;
using Brassveil.Game.Platform;
using Brassveil.Runtime;

namespace Brassveil.Game.Sharing;

/// <summary>
/// Shares a score: captures the screen to a PNG in the data folder at the end of the frame, then,
/// a second later, hands the picture and the score text to the share sheet. A development run
/// captures but shares nothing. A press during a share is ignored.
/// </summary>
public sealed class NativeShare : Component
{
    /// <summary>A subject text; nothing reads it.</summary>
    public string subject = string.Empty;

    /// <summary>Composite format of the share text: {0} is the score; other braces are written doubled.</summary>
    public string ShareMessage = string.Empty;

    private bool isProcessing;

    /// <summary>Name of the captured picture in the data folder; each capture adds a timestamp to it.</summary>
    public string ScreenshotName = ShareCaptures.DefaultName;

    private Routine? sharing;

    /// <summary>The score that the next share puts into the text.</summary>
    public int Score { get; set; }

    public bool IsProcessing => isProcessing;

    /// <summary>The picture of the last share, once it was asked for.</summary>
    public string? LastCapturePath { get; private set; }

    public void Share()
    {
        if (!isProcessing)
        {
            sharing = StartRoutine(ShareScreenshot());
        }
    }

    public IEnumerator ShareScreenshot()
    {
        string text = ShareText.Format(ShareMessage, Score, out string? formatError);
        if (formatError is not null)
        {
            Log.Error(formatError, SceneObject);
        }

        isProcessing = true;
        yield return Wait.EndOfFrame;

        string name = ShareCaptures.CheckName(ScreenshotName, out string? nameError);
        if (nameError is not null)
        {
            Log.Error(nameError, SceneObject);
        }

        string folder = World.Platform.PersistentDataPath;
        string path = ShareCaptures.NewPath(folder, name, World.Platform.Now());
        LastCapturePath = path;
        if (World.GetService<IScreenCapture>() is { } capture)
        {
            capture.CaptureScreenshot(path);
        }
        else
        {
            Log.Error("The screen cannot be captured: this host has no screen capture", SceneObject);
        }

        yield return Wait.Seconds(1f);
        ShareCaptures.Prune(folder, name, Log);
        if (!World.Platform.IsDevelopment)
        {
            ShareSheets.Share(World, new ShareRequest(text, File.Exists(path) ? path : null));
        }

        isProcessing = false;
    }

    protected override void OnEnabled()
    {
        // Deactivating the object ends the routine where it waits; the share it was making is over.
        if (sharing is not { IsRunning: true })
        {
            isProcessing = false;
        }
    }
}
