using Brassveil.Runtime;

namespace Brassveil.Desktop;

internal static class DrawOrder
{
    /// <summary>
    /// The world's enabled drawables, lower sorting orders first and creation order among equals.
    /// The world keeps its drawables apart from its other live components, so this looks at them
    /// alone; they come in creation order, and a stable insertion sort keeps it without allocating.
    /// </summary>
    public static void Collect(World world, List<IWorldDrawable> into)
    {
        world.FindEnabled(into);
        for (int i = 1; i < into.Count; i++)
        {
            var item = into[i];
            int order = item.SortingOrder;
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > order)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = item;
        }
    }
}
