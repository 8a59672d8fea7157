namespace Brassveil.Desktop;

internal static class AxisMath
{
    /// <summary>Stick travel below this reads as 0, so a worn stick does not steer by itself.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Keys give -1, 0 or 1; the stick, rescaled past its dead zone, wins when pushed further.</summary>
    public static float Combine(bool negative, bool positive, float stick)
    {
        float keys = (positive ? 1f : 0f) - (negative ? 1f : 0f);
        float magnitude = MathF.Abs(stick);
        float scaled = magnitude <= DeadZone ? 0f : MathF.Sign(stick) * MathF.Min(1f, (magnitude - DeadZone) / (1f - DeadZone));
        return MathF.Abs(scaled) > MathF.Abs(keys) ? scaled : keys;
    }
}
