using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// The world's enabled drawables, lower sorting orders first and creation order among equals.
/// Finding them means looking at every live component, so the running ones are kept between
/// frames while the world reports that no component started or stopped running. Sorting orders
/// may change in any frame, so they are read again each time; a stable insertion sort on the
/// last frame's order then has next to nothing to move, and allocates nothing.
/// </summary>
internal sealed class DrawOrder
{
    private readonly List<Entry> running = new(256);
    private World? world;
    private long runningChanges;

    public void Collect(World world, List<IWorldDrawable> into)
    {
        var lifecycle = world.Lifecycle;
        if (!ReferenceEquals(world, this.world) || lifecycle.RunningChanges != runningChanges)
        {
            this.world = world;
            runningChanges = lifecycle.RunningChanges;
            running.Clear();
            var live = lifecycle.Live;
            for (int i = 0; i < live.Count; i++)
            {
                if (live[i] is IWorldDrawable d && live[i].IsActiveAndEnabled)
                {
                    running.Add(new Entry(d, running.Count, 0));
                }
            }
        }

        for (int i = 0; i < running.Count; i++)
        {
            var entry = running[i];
            var item = entry with { Order = entry.Drawable.SortingOrder };
            int j = i - 1;
            while (j >= 0 && item.DrawsBefore(running[j]))
            {
                running[j + 1] = running[j];
                j--;
            }

            running[j + 1] = item;
        }

        into.Clear();
        for (int i = 0; i < running.Count; i++)
        {
            into.Add(running[i].Drawable);
        }
    }

    /// <summary>A running drawable, its place in creation order among them, and its sorting order this frame.</summary>
    private readonly record struct Entry(IWorldDrawable Drawable, int Rank, int Order)
    {
        public bool DrawsBefore(in Entry other) => Order < other.Order || (Order == other.Order && Rank < other.Rank);
    }
}
