using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Game.Toolkit;

/// <summary>
/// Exposes its object's position, rotation and scale as one-argument operations, so a bindable
/// event drives them directly. Positions and rotations are in the chosen space; scale is always
/// local; translations run along the object's own axes. Angles are degrees.
/// </summary>
public sealed class TransformModifier : Component
{
    [Setting]
    private SimulationSpace simulationSpace = SimulationSpace.Local;

    private Transform? myTransform;

    // World pose on the first frame; zero until then.
    private Vector3 startPos;
    private Quaternion startRot;

    private Transform Own => myTransform ?? Transform;

    private Vector3 Position
    {
        get => simulationSpace == SimulationSpace.World ? Own.Position : Own.LocalPosition;
        set
        {
            if (simulationSpace == SimulationSpace.World)
            {
                Own.Position = value;
            }
            else
            {
                Own.LocalPosition = value;
            }
        }
    }

    private Quaternion Rotation
    {
        get => simulationSpace == SimulationSpace.World ? Own.Rotation : Own.LocalRotation;
        set
        {
            if (simulationSpace == SimulationSpace.World)
            {
                Own.Rotation = value;
            }
            else
            {
                Own.LocalRotation = value;
            }
        }
    }

    private Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    public void SetPosition(Vector3 pos) => Position = pos;

    public void SetPosition(Transform pos) => Position = pos.Position;

    public void SetPosition(float pos) => Position = new Vector3(pos);

    public void SetPositionX(float x) => Position = Position with { X = x };

    public void SetPositionY(float y) => Position = Position with { Y = y };

    public void SetPositionZ(float z) => Position = Position with { Z = z };

    public void AddPositionX(float x) => Position += new Vector3(x, 0f, 0f);

    public void AddPositionY(float y) => Position += new Vector3(0f, y, 0f);

    public void AddPositionZ(float z) => Position += new Vector3(0f, 0f, z);

    public void TranslatePosition(Vector3 dir) => Own.Position += Own.TransformDirection(dir);

    public void TranslatePositionX(float x) => TranslatePosition(new Vector3(x, 0f, 0f));

    public void TranslatePositionY(float y) => TranslatePosition(new Vector3(0f, y, 0f));

    public void TranslatePositionZ(float z) => TranslatePosition(new Vector3(0f, 0f, z));

    public void SetRotation(Quaternion rot) => Rotation = rot;

    public void SetRotation(float rot) => EulerAngles = new Vector3(rot);

    public void SetRotationX(float x) => EulerAngles = EulerAngles with { X = x };

    public void SetRotationY(float y) => EulerAngles = EulerAngles with { Y = y };

    public void SetRotationZ(float z) => EulerAngles = EulerAngles with { Z = z };

    public void SetScale(Vector3 scale) => Own.LocalScale = scale;

    public void SetScale(float scale) => Own.LocalScale = new Vector3(scale);

    public void SetScaleX(float x) => Own.LocalScale = Own.LocalScale with { X = x };

    public void SetScaleY(float y) => Own.LocalScale = Own.LocalScale with { Y = y };

    public void SetScaleZ(float z) => Own.LocalScale = Own.LocalScale with { Z = z };

    public void AddScaleX(float x) => Own.LocalScale += new Vector3(x, 0f, 0f);

    public void AddScaleY(float y) => Own.LocalScale += new Vector3(0f, y, 0f);

    public void AddScaleZ(float z) => Own.LocalScale += new Vector3(0f, 0f, z);

    /// <summary>Takes the target's world position and rotation (in this space) and its local scale.</summary>
    public void Copy(Transform target)
    {
        Position = target.Position;
        Rotation = target.Rotation;
        Own.LocalScale = target.LocalScale;
    }

    /// <summary>
    /// Writes the first frame's world pose back through this space. Before the first frame there
    /// is no pose yet, and nothing is written rather than a zero rotation.
    /// </summary>
    public void CopyStartTransform()
    {
        if (!HadStart)
        {
            return;
        }

        Position = startPos;
        Rotation = startRot;
    }

    private bool HadStart => startRot != default;

    protected override void OnCreated() => myTransform = Transform;

    protected override void OnFirstFrame()
    {
        startPos = Own.Position;
        startRot = Own.Rotation;
    }
}
