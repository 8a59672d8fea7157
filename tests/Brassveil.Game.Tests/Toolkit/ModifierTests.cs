/*
 * Checks the components that let scene events change a transform, a UI rectangle or a label's
 * alpha one value at a time. The transform tests mostly start from Rig, whose child sits under a
 * moved and turned parent, so that local and world results differ and a mix-up of the two spaces
 * shows. The modifier takes its start pose on its first frame, which is why Rig normally steps
 * once before a test acts. Positions are compared through Near, because the turns leave small
 * rounding errors.
 */
using System.Numerics;
using Brassveil.Game.Tests.Support;
using Brassveil.Game.Toolkit;
using Brassveil.Runtime;

namespace Brassveil.Game.Tests.Toolkit;

public sealed class ModifierTests
{
    /// <summary>A modifier on a child of a parent moved to (1, 2, 3) and turned 90 degrees about z.</summary>
    private static (HeadlessHost Host, TransformModifier Modifier, Transform Child) Rig(SimulationSpace space, bool step = true)
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var child = host.World.CreateObject("Child", parent);
        // The parent's quarter turn takes (0.5, 0.25) to (-0.25, 0.5), so the child stands at
        // (0.75, 2.5, 3) in the world.
        child.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0f);
        var modifier = child.AddComponent<TransformModifier>();
        Fields.Set(modifier, "simulationSpace", space);
        // Without this step the modifier has no start pose yet, which one test needs.
        if (step)
        {
            host.Step();
        }

        return (host, modifier, child.Transform);
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AxisSettersKeepTheOtherAxesInTheirOwnSpace()
    {
        var (_, local, localChild) = Rig(SimulationSpace.Local);
        local.SetPositionX(2f);
        Near(new Vector3(2f, 0.25f, 0f), localChild.LocalPosition);
        local.AddPositionZ(-1f);
        Near(new Vector3(2f, 0.25f, -1f), localChild.LocalPosition);

        var (_, world, worldChild) = Rig(SimulationSpace.World);
        var before = worldChild.Position;
        world.SetPositionX(2f);
        // Moving from (0.75, 2.5, 3) to (2, 2.5, 3) changes the child's local position to (0.5,
        // -1, 0): holding the other world axes still means changing a different local one.
        Near(before with { X = 2f }, worldChild.Position);
        world.SetPosition(5f);
        // The overload with one number gives it to all three axes.
        Near(new Vector3(5f), worldChild.Position);
    }

    [Theory]
    [InlineData(SimulationSpace.Local)]
    [InlineData(SimulationSpace.World)]
    public void TranslationRunsAlongTheObjectsOwnAxesInEitherSpace(SimulationSpace space)
    {
        var (_, modifier, child) = Rig(space);
        var before = child.Position;
        modifier.TranslatePositionX(1f);

        // The parent's quarter turn points the child's x axis up the world's y.
        Near(before + new Vector3(0f, 1f, 0f), child.Position);
    }

    [Fact]
    public void StartPoseIsTheFirstFramesWorldPoseWrittenBackInTheModifiersSpace()
    {
        var (_, world, worldChild) = Rig(SimulationSpace.World);
        var start = worldChild.Position;
        world.SetPosition(new Vector3(9f, 9f, 9f));
        world.SetRotation(45f);
        world.CopyStartTransform();
        Near(start, worldChild.Position);
        // The child has no turn of its own, so the 90 degrees restored here are the parent's,
        // taken as part of the world pose.
        Assert.Equal(90f, worldChild.EulerAngles.Z, 3);

        // In local space the world values land as local ones, offset by the parent.
        var (_, local, localChild) = Rig(SimulationSpace.Local);
        var p = localChild.Position;
        local.CopyStartTransform();
        Near(p, localChild.LocalPosition);
        // The world position (0.75, 2.5, 3) is now the local one. The parent turns it to (-2.5,
        // 0.75, 3) and adds (1, 2, 3), which puts the child at (-1.5, 2.75, 6).
        Near(new Vector3(1f, 2f, 3f) + new Vector3(-p.Y, p.X, p.Z), localChild.Position);
    }

    [Fact]
    public void CopyingTheStartPoseBeforeTheFirstFrameLeavesThePose()
    {
        var (_, modifier, child) = Rig(SimulationSpace.World, step: false);
        var before = child.Position;
        // With no start pose recorded the call changes nothing; in particular it does not send the
        // child to the origin.
        modifier.CopyStartTransform();
        Near(before, child.Position);
        Assert.Equal(90f, child.EulerAngles.Z, 3);
    }

    [Fact]
    public void RotationAndScaleSetters()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Thing");
        var modifier = o.AddComponent<TransformModifier>();
        // The object has no parent, so its local and world values agree.
        o.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);

        modifier.SetRotationX(30f);
        Near(new Vector3(30f, 45f, 0f), o.Transform.LocalEulerAngles);
        modifier.SetRotation(90f);
        var q = Euler.ToQuaternion(new Vector3(90f, 90f, 90f));
        // Compares rotations, not angles: at 90 degrees about x, different angle triples can
        // describe the same turn. The absolute value is needed because q and -q are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, o.Transform.LocalRotation)) > 0.9999f);

        modifier.AddScaleX(0.5f);
        Near(new Vector3(1.5f, 1f, 1f), o.Transform.LocalScale);
        modifier.SetScale(2f);
        Near(new Vector3(2f), o.Transform.LocalScale);
        modifier.SetScaleZ(3f);
        Near(new Vector3(2f, 2f, 3f), o.Transform.LocalScale);
    }

    [Fact]
    public void CopyTakesTheTargetsWorldPoseAndLocalScale()
    {
        var (host, modifier, child) = Rig(SimulationSpace.World);
        var target = host.World.CreateObject("Target").Transform;
        target.LocalPosition = new Vector3(-4f, 1f, 0f);
        target.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        target.LocalScale = new Vector3(2f, 3f, 1f);
        modifier.Copy(target);
        Near(target.Position, child.Position);
        // World rotation is what gets copied: under a parent turned by 90 degrees, a world angle
        // of 30 means a local one of -60. Scale is taken over as the local value.
        Assert.Equal(30f, child.EulerAngles.Z, 3);
        Near(new Vector3(2f, 3f, 1f), child.LocalScale);
    }

    [Fact]
    public void RectEdgeSettersTakeInsetsFromTheAnchorsAndKeepTheOtherCorner()
    {
        var host = new HeadlessHost();
        var canvas = host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = host.World.CreateObject("Panel", canvas);
        var rect = o.AddComponent<UIRect>();
        // With the anchors on the parent's corners, the offsets are the distances from its edges.
        // Insets from the left and bottom go into OffsetMin as they are, while those from the
        // right and top are negated into OffsetMax, so SetTop(10) gives y = -10.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(5f, 3f);
        rect.OffsetMax = new Vector2(-7f, -4f);
        var modifier = o.AddComponent<RectTransformModifier>();

        modifier.SetTop(10f);
        Assert.Equal(new Vector2(-7f, -10f), rect.OffsetMax);
        Assert.Equal(new Vector2(5f, 3f), rect.OffsetMin);
        modifier.SetRight(2f);
        modifier.SetLeft(1f);
        modifier.SetBottom(6f);
        Assert.Equal(new Vector2(-2f, -10f), rect.OffsetMax);
        Assert.Equal(new Vector2(1f, 6f), rect.OffsetMin);

        // SetWeight writes both components of SizeDelta, so the later SetHeight(40) has to leave x
        // at 100.
        modifier.SetWeight(100f);
        Assert.Equal(new Vector2(100f, 100f), rect.SizeDelta);
        modifier.SetHeight(40f);
        modifier.SetAnchoredPosY(12f);
        modifier.SetPivotX(0f);
        modifier.AddScaleY(1f);
        Assert.Equal(new Vector2(100f, 40f), rect.SizeDelta);
        Assert.Equal(12f, rect.AnchoredPosition.Y);
        // Only x was set; y keeps the default pivot of 0.5. The scale likewise grows from 1 to 2
        // on y alone.
        Assert.Equal(new Vector2(0f, 0.5f), rect.Pivot);
        Assert.Equal(new Vector3(1f, 2f, 1f), rect.LocalScale);
    }

    [Fact]
    public void AlphaSetsOnlyTheLabelsAlphaAndNothingWithoutALabel()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("Label");
        var text = o.AddComponent<Text>();
        text.Color = new Color(1f, 0f, 0f, 1f);
        var modifier = o.AddComponent<AlphaUIModifier>();
        Fields.Set(modifier, "alpha", 0.8f);

        // The object does carry a Text, but the modifier works only through its label field, which
        // is still null here, so the call does nothing.
        modifier.Alpha(0.5f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), text.Color);

        modifier.label = text;
        modifier.Alpha(0.5f);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), text.Color);
        // The argument goes to the label only; the alpha set in the scene data stays as it was.
        Assert.Equal(0.8f, modifier.AuthoredAlpha);
    }
}
