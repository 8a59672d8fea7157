using System.Collections;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// The rating prompt: once a player has scored more than 300 bounces in all, about half of the
/// scene starts show it, shortly after the start, until scene wiring sets the profile's rate flag.
/// </summary>
public sealed class Events : Component
{
    /// <summary>Total bounces a player must have passed before being asked.</summary>
    public const int RatingThreshold = 300;

    /// <summary>Seconds of game time between the scene's start and the prompt.</summary>
    public const float PromptDelay = 0.75f;

    [Setting]
    private User? user;

    [Setting]
    private Animator? rate;

    protected override void OnFirstFrame()
    {
        if (user is { TotalBounceCount: > RatingThreshold })
        {
            StartRoutine(Prompt(user));
        }
    }

    private IEnumerator Prompt(User profile)
    {
        yield return Wait.Seconds(PromptDelay);
        if (!profile.Rate && World.Random.Range(0, 2) == 0)
        {
            rate?.SetTrigger("Display");
        }
    }
}
