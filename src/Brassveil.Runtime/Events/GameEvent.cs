namespace Brassveil.Runtime;

/// <summary>
/// A bindable event: listeners bound in scene data or added at run time, called in the order
/// they were added. A listener that adds or removes listeners while the event runs does not
/// disturb the call in progress: the change takes effect from the next call.
/// </summary>
public class GameEvent : IBindableEvent
{
    private ListenerList<Action> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var calls = listeners.BeginCall(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                calls[i]();
            }
        }
        finally
        {
            listeners.EndCall();
        }
    }
}

/// <summary>A bindable event with one argument.</summary>
public class GameEvent<T> : IBindableEvent
{
    private ListenerList<Action<T>> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var calls = listeners.BeginCall(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                calls[i](value);
            }
        }
        finally
        {
            listeners.EndCall();
        }
    }
}

/// <summary>A bindable event with two arguments.</summary>
public class GameEvent<T1, T2> : IBindableEvent
{
    private ListenerList<Action<T1, T2>> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T1, T2> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T1 first, T2 second)
    {
        var calls = listeners.BeginCall(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                calls[i](first, second);
            }
        }
        finally
        {
            listeners.EndCall();
        }
    }
}
