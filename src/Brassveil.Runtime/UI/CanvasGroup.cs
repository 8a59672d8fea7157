namespace Brassveil.Runtime;

/// <summary>
/// Controls a UI subtree as a whole: its alpha multiplies the alpha of every graphic below it
/// (groups above multiply in too), a non-interactable group turns off the buttons below it, and
/// a group that does not block the pointer lets presses pass through its graphics to what lies
/// beneath. A group that ignores parent groups starts the chain afresh.
/// </summary>
public sealed class CanvasGroup : Component
{
    [Setting]
    private float alpha = 1f;

    [Setting]
    private bool interactable = true;

    [Setting]
    private bool blocksRaycasts = true;

    [Setting]
    private bool ignoreParentGroups;

    /// <summary>In [0, 1].</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            alpha = Math.Clamp(value, 0f, 1f);
            Version++;
        }
    }

    /// <summary>Counts the writes of the alpha, so a pose an animator holds is known to stand.</summary>
    internal int Version { get; private set; }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Whether graphics below take pointer presses; false lets them through.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float AlphaAt(SceneObject o)
    {
        float product = 1f;
        for (var current = o; current is not null; current = current.Parent)
        {
            if (current.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                product *= group.alpha;
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return product;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool InteractableAt(SceneObject o)
    {
        for (var current = o; current is not null; current = current.Parent)
        {
            if (current.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                if (!group.interactable)
                {
                    return false;
                }

                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>False when an enabled group on the object or above it lets the pointer through.</summary>
    public static bool BlocksPointerAt(SceneObject o)
    {
        for (var current = o; current is not null; current = current.Parent)
        {
            if (current.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                if (!group.blocksRaycasts)
                {
                    return false;
                }

                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
