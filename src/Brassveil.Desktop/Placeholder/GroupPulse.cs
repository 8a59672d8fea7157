/*
 * Drives the alpha of its object's CanvasGroup along a cosine of game time, frame by frame.
 */
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>Breathes the canvas group on its object between two alphas.</summary>
internal sealed class GroupPulse : Component
{
    [Setting]
    private float minAlpha = 0.35f;

    [Setting]
    private float periodSeconds = 2f;

    protected override void OnFrame()
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            // With the defaults, alpha is 1 at 0 s and 0.35 at 1 s; the 0.01 floor prevents
            // division by zero.
            float wave = 0.5f + (0.5f * MathF.Cos(Clock.Time * MathF.Tau / MathF.Max(0.01f, periodSeconds)));
            group.Alpha = minAlpha + ((1f - minAlpha) * wave);
        }
    }
}
