using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Shows what a bonus or a trap did to the score where the ball hit it: "+5" or "−5" floats a
/// little from the hit toward the clock's centre and fades. Over the face, whose colour never
/// flashes, it stays readable while the background flashes the kind's colour. A new hit moves the
/// label and starts it over.
/// </summary>
public sealed class BouncePopup : Component
{
    public const string BonusText = "+5";

    public const string TrapText = "\u22125";

    [Setting]
    private PlayerClock? ball;

    /// <summary>The label that floats; it stays where it was shown while the ball moves on.</summary>
    [Setting]
    private WorldText? label;

    /// <summary>The point the label floats toward (the clock's centre).</summary>
    [Setting]
    private Transform? towards;

    /// <summary>Game units the label floats over its life.</summary>
    [Setting]
    private float rise = 0.25f;

    /// <summary>Seconds of game time from the hit until the label is gone.</summary>
    [Setting]
    private float duration = 0.8f;

    [Setting]
    private Color bonusColor = new(0.55f, 1f, 0.51f, 1f);

    [Setting]
    private Color trapColor = new(1f, 0.46f, 0.46f, 1f);

    private Tween? fade;
    private Vector3 from;
    private Vector3 direction;
    private Color color;

    protected override void OnFirstFrame()
    {
        if (ball is null || label is null)
        {
            Log.Error("BouncePopup needs its ball and its label", SceneObject);
            return;
        }

        label.SceneObject.SetActive(false);
        ball.Bounced += OnBounced;

        // Made with the popup, so the first bonus or trap of a game makes nothing.
        fade ??= new Tween(this, Easing.SineOut, Float, () => label.SceneObject.SetActive(false));
    }

    protected override void OnDestroyed()
    {
        if (ball is not null)
        {
            ball.Bounced -= OnBounced;
        }
    }

    private void OnBounced(BounceType kind)
    {
        if (label is null || ball is null || kind is not (BounceType.Bonus or BounceType.Trap))
        {
            return;
        }

        label.Text = kind == BounceType.Bonus ? BonusText : TrapText;
        color = kind == BounceType.Bonus ? bonusColor : trapColor;
        from = ball.Transform.Position;
        var toward = towards is null ? Vector3.UnitY : towards.Position - from;
        toward.Z = 0f;
        direction = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) : Vector3.UnitY;
        label.SceneObject.SetActive(true);
        Float(0f);
        fade?.Play(duration);
    }

    private void Float(float f)
    {
        if (label is null)
        {
            return;
        }

        label.Transform.Position = from + (direction * (rise * f));
        label.Color = color with { a = 1f - f };
    }
}
