using System.Collections;
using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// After a lost ball, shows its prompt and reloads the game scene on the next tap, click or
/// "Submit" press. The pause keeps a steering press that was still held from restarting at once.
/// </summary>
public sealed class PlayAgainPrompt : Component
{
    /// <summary>Seconds of game time between the loss and the prompt.</summary>
    [Setting]
    private float delay = 1f;

    /// <summary>Shown while the prompt waits; hidden otherwise.</summary>
    [Setting]
    private SceneObject? prompt;

    private bool waiting;

    /// <summary>Raised when the player asks for another game, just before the scene reloads.</summary>
    public GameEvent onPlayAgain = new();

    /// <summary>Bound to the ball's loss: offers another game after the delay.</summary>
    public void Offer()
    {
        if (!waiting)
        {
            StartRoutine(WaitForPress());
        }
    }

    protected override void OnCreated() => prompt?.SetActive(false);

    private IEnumerator WaitForPress()
    {
        waiting = true;
        yield return Wait.Seconds(delay);
        prompt?.SetActive(true);
        while (!World.Input.Pointer.Down && !World.Input.GetButtonDown("Submit"))
        {
            yield return null;
        }

        waiting = false;
        prompt?.SetActive(false);
        onPlayAgain.Invoke();
        World.Scenes.LoadAsync(World.Scenes.ActiveSceneName);
    }
}
