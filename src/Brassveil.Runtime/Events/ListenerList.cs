namespace Brassveil.Runtime;

/// <summary>
/// The listeners of one event, in the order they were added. Outside a call they change in place,
/// so a component that starts and stops listening in play (a platform removed mid-game) allocates
/// nothing. While a call runs, it reads the array and count it began with: a removal or a clear
/// then puts a new array in place instead, and an addition lands past that count (or in a grown
/// copy), so the call under way is not disturbed.
/// </summary>
internal struct ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[] items;
    private int count;
    private int calling;

    public readonly int Count => count;

    /// <summary>The array and count a call runs over; pair with <see cref="EndCall"/> in a finally block.</summary>
    public TDelegate[] BeginCall(out int length)
    {
        calling++;
        length = count;
        return items ?? [];
    }

    public void EndCall() => calling--;

    public void Add(TDelegate listener)
    {
        if (items is null || count == items.Length)
        {
            var grown = new TDelegate[Math.Max(4, count * 2)];
            if (items is not null)
            {
                Array.Copy(items, grown, count);
            }

            items = grown;
        }

        items[count++] = listener;
    }

    /// <summary>Removes the last occurrence, as removing one of two equal bindings leaves one.</summary>
    public void Remove(TDelegate listener)
    {
        if (items is null || count == 0)
        {
            return;
        }

        int index = Array.LastIndexOf(items, listener, count - 1, count);
        if (index < 0)
        {
            return;
        }

        if (calling > 0)
        {
            var copy = new TDelegate[items.Length];
            Array.Copy(items, copy, count);
            items = copy;
        }

        Array.Copy(items, index + 1, items, index, count - index - 1);
        items[--count] = null!;
    }

    public void Clear()
    {
        if (calling > 0)
        {
            items = [];
        }
        else if (items is not null)
        {
            Array.Clear(items, 0, count);
        }

        count = 0;
    }
}
