namespace Brassveil.Services.Protocol;

/// <summary>
/// A token bucket: <see cref="Burst"/> messages at once, refilled at <see cref="PerSecond"/>. The
/// caller passes the time, so a test or the server's loop decides what "now" is.
/// </summary>
public sealed class RateLimit(double perSecond, double burst)
{
    private double tokens = burst;
    private double lastSeconds = double.NaN;

    public double PerSecond { get; } = perSecond;

    public double Burst { get; } = burst;

    /// <summary>Takes one token; false when the sender is over its rate.</summary>
    public bool TryTake(double nowSeconds)
    {
        if (!double.IsNaN(lastSeconds))
        {
            tokens = Math.Min(Burst, tokens + ((nowSeconds - lastSeconds) * PerSecond));
        }

        lastSeconds = nowSeconds;
        if (tokens < 1)
        {
            return false;
        }

        tokens -= 1;
        return true;
    }
}
