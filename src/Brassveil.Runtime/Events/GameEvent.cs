namespace Brassveil.Runtime;

/// <summary>
/// A bindable event: listeners bound in scene data or added at run time, called in the order
/// they were added. The listener array is replaced, never changed in place, so a listener that
/// adds or removes listeners while the event runs does not disturb the call in progress.
/// </summary>
public class GameEvent : IBindableEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener) => listeners = ListenerArrays.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        foreach (var l in listeners)
        {
            l();
        }
    }
}

/// <summary>A bindable event with one argument.</summary>
public class GameEvent<T> : IBindableEvent
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action<T> listener) => listeners = ListenerArrays.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        foreach (var l in listeners)
        {
            l(value);
        }
    }
}

/// <summary>A bindable event with two arguments.</summary>
public class GameEvent<T1, T2> : IBindableEvent
{
    private Action<T1, T2>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T1, T2> listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action<T1, T2> listener) => listeners = ListenerArrays.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T1 first, T2 second)
    {
        foreach (var l in listeners)
        {
            l(first, second);
        }
    }
}

internal static class ListenerArrays
{
    /// <summary>The array without the last occurrence of the listener, as removing one of two equal bindings leaves one.</summary>
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener)
        where TDelegate : Delegate
    {
        int index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return listeners;
        }

        var result = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, result, 0, index);
        Array.Copy(listeners, index + 1, result, index, listeners.Length - index - 1);
        return result;
    }
}
