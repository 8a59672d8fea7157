namespace Brassveil.Game.Platform;

/// <summary>
/// What a game services client has to tell the game, kept until the frame thread asks for it,
/// so callbacks never run inside the call that caused them.
/// </summary>
public sealed class CallbackQueue
{
    private readonly Queue<Action> pending = new();

    public int Count => pending.Count;

    public void Post(Action callback) => pending.Enqueue(callback);

    /// <summary>Runs what was posted before this call; a callback that throws does not stop the rest.</summary>
    public void Dispatch(Action<Exception> onCallbackFailed)
    {
        // Only what arrived before this point: a callback that posts another waits for the next frame.
        for (int n = pending.Count; n > 0; n--)
        {
            var callback = pending.Dequeue();
            try
            {
                callback();
            }
            catch (Exception e)
            {
                onCallbackFailed(e);
            }
        }
    }
}
