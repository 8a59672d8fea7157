/*
 * Compares a transform that was read before a change with one that has only been read after it.
 * Chain builds the same four objects in two worlds; the first has its leaf read, then changed at
 * or above it, while the second receives the resulting local poses through Copy and the same
 * parent for its leaf. Both leaves must then give equal world values, so a value kept from before
 * the change shows up as a difference.
 */
using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Runtime.Tests.Core;

/// <summary>World poses are kept between reads: any change above an object must show in its next read.</summary>
public sealed class TransformHierarchyTests
{
    /// <summary>
    /// Each name needs its own case in the switch below, apart from "no parent", which is the
    /// default; an unmatched name would run that one.
    /// </summary>
    public static TheoryData<string> Changes => ["root position", "root scale", "middle scale", "middle rotation", "middle euler", "middle turned", "root world position", "new parent", "no parent"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAboveAnObjectShowsInItsNextWorldRead(string change)
    {
        var world = new HeadlessHost().World;
        var (root, middle, leaf, other) = Chain(world);
        // These reads give the leaf world values to keep. Without them the reads at the end would
        // be the first, and a stale value could not appear.
        _ = leaf.Transform.Position;
        _ = leaf.Transform.LocalToWorld;
        _ = leaf.Transform.Rotation;
        _ = leaf.Transform.LossyScale;

        switch (change)
        {
            case "root position":
                root.Transform.LocalPosition = new Vector3(-2f, 0.5f, 0f);
                break;
            case "root scale":
                root.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);
                break;
            case "middle scale":
                middle.Transform.LocalScale = new Vector3(3f, 0.5f, 1f);
                break;
            case "middle rotation":
                middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);
                break;
            case "middle euler":
                middle.Transform.LocalEulerAngles = new Vector3(0f, 0f, 200f);
                break;
            case "middle turned":
                middle.Transform.Rotate(new Vector3(0f, 0f, 33f));
                break;
            case "root world position":
                root.Transform.Position = new Vector3(4f, -1f, 0f);
                break;
            case "new parent":
                // keepWorldPosition is false so that the leaf's local pose stays as Chain set it;
                // the leaf is not copied to the fresh world below.
                leaf.Transform.SetParent(other.Transform, keepWorldPosition: false);
                break;
            default:
                leaf.Transform.SetParent(null, keepWorldPosition: false);
                break;
        }

        // The same local poses, read for the first time in a world of their own.
        var fresh = Chain(new HeadlessHost().World);
        Copy(root, fresh.Root);
        Copy(middle, fresh.Middle);
        Copy(other, fresh.Other);
        // True only for the two cases that move the leaf, to no parent or to Other.
        if (leaf.Parent != middle)
        {
            fresh.Leaf.Transform.SetParent(leaf.Parent is null ? null : fresh.Other.Transform, keepWorldPosition: false);
        }

        // Compared without a tolerance, so both worlds must reach the result from identical local
        // values by the same arithmetic.
        Assert.Equal(fresh.Leaf.Transform.LocalToWorld, leaf.Transform.LocalToWorld);
        Assert.Equal(fresh.Leaf.Transform.Position, leaf.Transform.Position);
        Assert.Equal(fresh.Leaf.Transform.Rotation, leaf.Transform.Rotation);
        Assert.Equal(fresh.Leaf.Transform.LossyScale, leaf.Transform.LossyScale);
    }

    /// <summary>
    /// Leaf hangs two levels below Root, so a change to Root must pass through Middle. Other is a
    /// separate root with its own position and turn, which makes a move to it visible.
    /// </summary>
    private static (SceneObject Root, SceneObject Middle, SceneObject Leaf, SceneObject Other) Chain(World world)
    {
        var root = world.CreateObject("Root");
        root.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var middle = world.CreateObject("Middle", root);
        middle.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        middle.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var leaf = world.CreateObject("Leaf", middle);
        leaf.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var other = world.CreateObject("Other");
        other.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        other.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        return (root, middle, leaf, other);
    }

    private static void Copy(SceneObject from, SceneObject to)
    {
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        // The quaternion is copied whichever way the rotation was set: directly, by Euler angles
        // or by Rotate.
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
    }
}
