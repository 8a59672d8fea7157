/*
 * Holds one boolean and turns it into events. Invoke fires the event that matches the stored
 * value; Switch, True and False store first and then go through Invoke, so a handler that reads
 * State sees the new value. The enable and first-frame hooks call Invoke only when their setting
 * is on.
 */
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>A stored boolean with one event for true and one for false.</summary>
public sealed class BoolState : Component
{
    /// <summary>
    /// Acts at each enable; with executeAtStart also set, the first frame fires the event again.
    /// </summary>
    [Setting]
    private bool executeOnEnable;

    [Setting]
    private bool executeAtStart;

    [Setting]
    private bool state;

    public GameEvent onTrue = new();
    public GameEvent onFalse = new();

    /// <summary>Storing a value fires nothing.</summary>
    public bool State
    {
        get => state;
        set => state = value;
    }

    public void Invoke()
    {
        if (state)
        {
            onTrue.Invoke();
        }
        else
        {
            onFalse.Invoke();
        }
    }

    public void Switch()
    {
        state = !state;
        Invoke();
    }

    public void True()
    {
        state = true;
        Invoke();
    }

    public void False()
    {
        state = false;
        Invoke();
    }

    /// <summary>
    /// Fires only when the state is already true; otherwise nothing happens, and onFalse stays
    /// silent.
    /// </summary>
    public void TryInvokeTrue()
    {
        if (state)
        {
            onTrue.Invoke();
        }
    }

    public void TryInvokeFalse()
    {
        if (!state)
        {
            onFalse.Invoke();
        }
    }

    protected override void OnEnabled()
    {
        if (executeOnEnable)
        {
            Invoke();
        }
    }

    protected override void OnFirstFrame()
    {
        if (executeAtStart)
        {
            Invoke();
        }
    }
}
