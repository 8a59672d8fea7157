using Brassveil.Runtime;

namespace Brassveil.Game.Arena;

/// <summary>
/// Components below an object, in scene order, through every child that is active itself. While an
/// object is being created its children are not active in hierarchy yet, so the runtime's lookup of
/// active descendants would miss them at that moment.
/// </summary>
internal static class Descendants
{
    public static void Collect<T>(SceneObject parent, List<T> into)
        where T : class
    {
        foreach (var child in parent.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            foreach (var c in child.Components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    into.Add(t);
                }
            }

            Collect(child, into);
        }
    }

    public static T? First<T>(SceneObject root)
        where T : class
    {
        if (root.GetComponent<T>() is { } own)
        {
            return own;
        }

        var found = new List<T>(1);
        Collect(root, found);
        return found.Count > 0 ? found[0] : null;
    }
}
