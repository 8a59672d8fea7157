using System.Numerics;

namespace Brassveil.Runtime;

/// <summary>Two colliders started touching. <see cref="Point"/> is the first contact point in world space (game units).</summary>
public readonly struct Contact(SceneObject other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
{
    /// <summary>The object touched.</summary>
    public SceneObject Other { get; } = other;

    public Vector3 Point { get; } = point;

    /// <summary>Unit normal pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; } = normal;

    public Vector3 RelativeVelocity { get; } = relativeVelocity;

    public string OtherTag => Other.Tag;
}
