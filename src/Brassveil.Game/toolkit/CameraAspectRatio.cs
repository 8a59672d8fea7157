using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Fits the orthographic camera to the screen's shape on its first frame, and eases the size in
/// or out on request after a delay.
/// </summary>
[RequiresComponent(typeof(Camera))]
public sealed class CameraAspectRatio : Component
{
    private Camera? cam;

    /// <summary>Narrows the view by <paramref name="value"/> (a negative value widens it) over 1 s, after 1 s.</summary>
    public void Zoom(float value) => StartZoom(value, 1f, 1f);

    /// <summary>The same easing over 0.5 s, after 0.5 s.</summary>
    public void Dezoom(float value) => StartZoom(value, 0.5f, 0.5f);

    protected override void OnCreated() => cam = GetComponent<Camera>();

    protected override void OnFirstFrame()
    {
        if (cam is not null)
        {
            // Taller screens see more of the arena's height; the width always fits.
            cam.OrthographicSize = (World.Platform.ScreenHeight / (float)World.Platform.ScreenWidth) + 0.5f;
        }
    }

    private void StartZoom(float value, float duration, float delay)
    {
        if (cam is not null)
        {
            StartRoutine(ZoomRoutine(cam, value, duration, delay));
        }
    }

    // Overlapping zooms all write the size; each starts from the size of its own moment.
    private IEnumerator ZoomRoutine(Camera camera, float value, float duration, float delay)
    {
        yield return Wait.Seconds(delay);
        float fadeStartValue = camera.OrthographicSize;
        float fadeTargetValue = fadeStartValue - value;

        // No final write: the size stays at the last eased value, just short of the target.
        yield return StartTween(duration, Easing.SineOut, f => camera.OrthographicSize = fadeStartValue + ((fadeTargetValue - fadeStartValue) * f));
    }
}
