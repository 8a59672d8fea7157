namespace Brassveil.Runtime;

/// <summary>
/// Kept bodies of one effect that may run several times at once (a slow-down hit again before the
/// last one ended): an idle one is handed out, or a new one made while all are busy, so the set grows
/// to the most that ever overlap and then allocates nothing.
/// </summary>
public sealed class RoutineBodies<T>(Func<T> make)
    where T : RoutineBody
{
    private readonly List<T> bodies = [];

    /// <summary>Makes bodies up front (while a scene loads) until the set holds <paramref name="count"/>.</summary>
    public void Reserve(int count)
    {
        while (bodies.Count < count)
        {
            bodies.Add(make());
        }
    }

    /// <summary>A body that may start now.</summary>
    public T Idle()
    {
        foreach (var body in bodies)
        {
            if (body.IsIdle)
            {
                return body;
            }
        }

        var made = make();
        bodies.Add(made);
        return made;
    }
}
