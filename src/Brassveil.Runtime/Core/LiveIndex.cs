namespace Brassveil.Runtime;

/// <summary>
/// The live components of one type, in creation order: a look-up by type walks these instead of
/// testing every live component each time it is asked. It follows the live list lazily (the live
/// list only grows between compactions) and starts over after one.
/// </summary>
internal abstract class LiveIndex
{
    public abstract void Reset();
}

/// <inheritdoc cref="LiveIndex"/>
internal sealed class LiveIndex<T> : LiveIndex
    where T : class
{
    private readonly List<Component> components = [];
    private readonly List<T> items = [];
    private int scanned;

    /// <summary>The components, as components, beside <see cref="Items"/>.</summary>
    public List<Component> Components => components;

    /// <summary>The same components, as the type asked for.</summary>
    public List<T> Items => items;

    /// <summary>Takes in the live components made since the last look.</summary>
    public void CatchUp(List<Component> live)
    {
        for (; scanned < live.Count; scanned++)
        {
            if (live[scanned] is T item)
            {
                components.Add(live[scanned]);
                items.Add(item);
            }
        }
    }

    public override void Reset()
    {
        components.Clear();
        items.Clear();
        scanned = 0;
    }
}
