using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// World positions of objects that may be UI elements: a UI rect's position is only current once
/// its layout has caught up with its ancestors (a scrolled list, a resized parent), so it is read
/// and written through the rect when there is one.
/// </summary>
internal static class Placement
{
    public static Vector3 Get(Transform transform) =>
        transform.SceneObject.GetComponent<UIRect>() is { } rect ? rect.Position : transform.Position;

    public static void Set(Transform transform, Vector3 position)
    {
        if (transform.SceneObject.GetComponent<UIRect>() is { } rect)
        {
            rect.Position = position;
        }
        else
        {
            transform.Position = position;
        }
    }
}
