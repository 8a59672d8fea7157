using System.Numerics;
using Brassveil.Game.Arena;
using Brassveil.Game.Profile;
using Brassveil.Runtime;

namespace Brassveil.Game.Display;

/// <summary>
/// Dresses the ball in the equipped skin: shows the accessories the skin names among this
/// object's children and hides the others, puts the skin's picture on the ball's shared material,
/// scales the ball to the skin's size and tells the ball whether to face its direction of travel.
/// </summary>
public sealed class DisplayUserGeometry : UserPropertyDisplayer
{
    private PlayerClock? ball;

    public override void Display(User? item)
    {
        if (item is null)
        {
            return;
        }

        var geometry = item.GetCurrentGeometry();
        var accessories = geometry.Accessories;
        // By index: a foreach over the read-only view boxes an enumerator, and this runs at every game over.
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SetActive(Array.IndexOf(accessories, children[i].Name) >= 0);
        }

        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.SharedMaterial.mainTexture = geometry.Graphic.texture;
            Transform.LocalScale = new Vector3(geometry.Size);
        }

        ball ??= FindBall();
        if (ball is not null)
        {
            ball.AlignToDirection = geometry.AlignToDirection;
        }
    }

    /// <summary>
    /// The ball this skin is on: the nearest one above it, or else the ball whose visible model
    /// holds this object, since the model follows the ball as an object of its own.
    /// </summary>
    private PlayerClock? FindBall()
    {
        if (SceneObject.GetComponentInSelfOrAncestors<PlayerClock>() is { } above)
        {
            return above;
        }

        foreach (var candidate in World.FindAll<PlayerClock>())
        {
            for (var model = SceneObject; model is not null; model = model.Parent)
            {
                if (candidate.Graphics == model.Transform)
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
