namespace Brassveil.Runtime;

/// <summary>
/// A small number for each type asked about, the same for the whole process: per-world tables of
/// things kept by type (live components, services) are arrays indexed by it, so the lookups a frame
/// makes are an array read rather than a hash of the type.
/// </summary>
internal static class TypeSlot
{
    private static int taken;

    /// <summary>The slot of <typeparamref name="T"/>.</summary>
    public static int Of<T>() => Slot<T>.Index;

    /// <summary>The array grown, when it must be, to hold <paramref name="slot"/>.</summary>
    public static T[] Fit<T>(T[] table, int slot)
    {
        if (slot >= table.Length)
        {
            Array.Resize(ref table, Math.Max(slot + 1, table.Length * 2));
        }

        return table;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref taken) - 1;
    }
}
