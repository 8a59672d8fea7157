namespace Brassveil.Runtime;

/// <summary>
/// A component look-up kept until any object's parent or components change (added, destroyed,
/// removed): for a look-up asked for again and again, each time a press or a draw passes over it.
/// </summary>
internal struct KeptLookup<T>
    where T : class
{
    // The structure count the answer was found at, plus one, so a new look-up finds first.
    private long keptAt;
    private T? found;

    public T? Get(SceneObject o, Func<SceneObject, T?> find)
    {
        long structure = o.World.StructureChanges + 1;
        if (keptAt != structure)
        {
            found = find(o);
            keptAt = structure;
        }

        return found;
    }
}
