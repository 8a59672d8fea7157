namespace Brassveil.Runtime;

/// <summary>Easing laws for <see cref="Tween"/>: each maps the elapsed fraction t in [0, 1) to a blend.</summary>
public static class Easing
{
    /// <summary>π in single precision, as the game's formulas write it.</summary>
    public const float Pi = 3.1415927f;

    public static readonly Func<float, float> Linear = t => t;

    /// <summary>sin(t × π / 2): starts fast, slows toward the end.</summary>
    public static readonly Func<float, float> SineOut = t => MathF.Sin(t * Pi / 2f);

    /// <summary>1 − sin((1 − t) × π / 2): starts slow, speeds up toward the end.</summary>
    public static readonly Func<float, float> SineIn = t => 1f - MathF.Sin((1f - t) * Pi * 0.5f);
}
