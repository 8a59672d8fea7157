using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Passes on the loss of this phone's own ball only. A match holds a copy of the other phone's
/// ball too, made from the same template, whose loss carries that player's score: it is not this
/// player's to bank.
/// </summary>
public sealed class LocalBallLoss : Component
{
    /// <summary>Raised with the final score when the ball on this object, steered here, is lost.</summary>
    public IntEvent onLocalLose = new();

    /// <summary>Bound to the ball's own loss event.</summary>
    public void Lost(int score)
    {
        if (GetComponent<PlayerClock>() is { IsLocal: true })
        {
            onLocalLose.Invoke(score);
        }
    }
}
