using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// Says whether a finished game beat the high score as it stood when the scene began, so the
/// answer does not depend on whether the same end of game has already recorded the score.
/// </summary>
public sealed class DisplayUserHighScore : UserPropertyDisplayer
{
    public GameEvent onHighScore = new();

    public GameEvent onNotHighScore = new();

    private int highScore;

    /// <summary>Bound to the end of a game, with its score.</summary>
    public void Display(int score)
    {
        if (score > highScore)
        {
            onHighScore.Invoke();
        }
        else
        {
            onNotHighScore.Invoke();
        }
    }

    protected override void OnFirstFrame()
    {
        if (Displayer?.Item is { } user)
        {
            highScore = user.HighScore;
        }
    }
}
