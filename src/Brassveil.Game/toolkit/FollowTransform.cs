using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Chases another transform each frame on the selected position axes and rotation quaternion
/// components, closing <c>speed</c> × frame time of the remaining gap.
/// </summary>
public sealed class FollowTransform : Component
{
    [Setting]
    private Transform? target;

    /// <summary>Share of the remaining gap closed per second of game time.</summary>
    [Setting]
    private float speed;

    [Setting]
    private bool posX;

    [Setting]
    private bool posY;

    [Setting]
    private bool posZ;

    [Setting]
    private bool rotX;

    [Setting]
    private bool rotY;

    [Setting]
    private bool rotZ;

    [Setting]
    private bool rotW;

    [Setting]
    private Vector3 offsetPosition;

    private Transform? myTransform;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    protected override void OnFirstFrame() => myTransform = Transform;

    protected override void OnFrame()
    {
        if (target is null || target.SceneObject.IsDestroyed || myTransform is null)
        {
            return;
        }

        float t = Math.Clamp(speed * Clock.DeltaTime, 0f, 1f);
        if (posX || posY || posZ)
        {
            var own = myTransform.Position;
            var goal = target.Position;
            var aim = new Vector3(
                posX ? goal.X + offsetPosition.X : own.X,
                posY ? goal.Y + offsetPosition.Y : own.Y,
                posZ ? goal.Z + offsetPosition.Z : own.Z);
            myTransform.Position = Vector3.Lerp(own, aim, t);
        }

        if (rotX || rotY || rotZ || rotW)
        {
            var own = myTransform.Rotation;
            var goal = target.Rotation;
            var aim = new Quaternion(rotX ? goal.X : own.X, rotY ? goal.Y : own.Y, rotZ ? goal.Z : own.Z, rotW ? goal.W : own.W);
            var mixed = new Quaternion(
                own.X + ((aim.X - own.X) * t),
                own.Y + ((aim.Y - own.Y) * t),
                own.Z + ((aim.Z - own.Z) * t),
                own.W + ((aim.W - own.W) * t));
            // Mixing only some components can cancel them all out; a zero quaternion has no
            // direction to normalise to, so the rotation stays as it was rather than turn to NaN.
            if (mixed.LengthSquared() > 1e-12f)
            {
                myTransform.Rotation = Quaternion.Normalize(mixed);
            }
        }
    }
}
