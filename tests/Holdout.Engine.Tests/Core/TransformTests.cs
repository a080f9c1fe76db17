/*
 * Pins down the conventions of Transform: which way headings turn, the order of Euler rotations,
 * how child poses combine with their parents, and how paths find children. The tests build small
 * hierarchies of scene objects, set poses and compare the results through Near, which allows for
 * float rounding. Expected values are worked out by hand, except in the matrix test, where two
 * ways of reaching the same point have to agree.
 */
using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, as sines and cosines of right angles come out slightly off in floats;
    /// an exact comparison would fail on results such as 1e-8 in place of 0.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0, 1)]
    [InlineData(90, 1, 0, 0)]
    [InlineData(180, 0, 0, -1)]
    [InlineData(270, -1, 0, 0)]
    public void Heading_FacesZAtZero_AndXAtNinety(float heading, float x, float y, float z)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(0, heading, 0);
        Near(new Vector3(x, y, z), t.Forward);
    }

    [Fact]
    public void EulerAngles_ApplyZThenXThenY()
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(90, 90, 0);
        // Pitch 90 turns forward down to -y; the yaw then does not move a vertical vector.
        Near(-Vector3.UnitY, t.Forward);
        t.EulerAngles = new Vector3(0, 90, 90);
        // Roll 90 turns up to -x, yaw 90 then turns -x to +z.
        Near(Vector3.UnitZ, t.Up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 0)]
    [InlineData(45, 270, 180)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var t = new SceneObject().Transform;
        // The rotations are compared, not the angles, because different angles can describe one
        // rotation: 350 degrees and -10 degrees are the same turn.
        var q = EulerMath.FromEuler(x, y, z);
        t.Rotation = q;
        var back = EulerMath.FromEuler(t.EulerAngles);
        // A quaternion and its negative are the same rotation and give a dot product of -1, so the
        // sign is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{t.EulerAngles}");
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_WithUpKeptUp()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 5, 1);
        t.LookAt(new Vector3(1, 0, 6));
        // Target minus position: (1, 0, 6) - (1, 5, 1) = (0, -5, 5), so the view slopes down at 45
        // degrees.
        Near(Vector3.Normalize(new Vector3(0, -5, 5)), t.Forward);
        Assert.True(t.Up.Y > 0);
        Assert.True(Vector3.Dot(t.Right, Vector3.UnitX) > 0.99f, "right stays +x when looking along +z");
    }

    [Fact]
    public void ChildPose_FollowsParent_AndPointsConvertBothWays()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then
        // moved by the parent's position to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        Near(Vector3.UnitX, child.Forward);
    }

    [Theory]
    [InlineData("grandparent moves")]
    [InlineData("parent turns")]
    [InlineData("parent grows")]
    [InlineData("child moves")]
    [InlineData("child changes parent")]
    public void WorldMatrix_ReadBefore_FollowsAChangeAnywhereAboveOrAtTheObject(string change)
    {
        var top = new SceneObject("top").Transform;
        var middle = new SceneObject("middle").Transform;
        var other = new SceneObject("other").Transform;
        var leaf = new SceneObject("leaf").Transform;
        middle.SetParent(top);
        leaf.SetParent(middle);
        other.Position = new Vector3(0, 5, 0);
        top.Position = new Vector3(1, 0, 0);
        middle.LocalPosition = new Vector3(0, 0, 2);
        leaf.LocalPosition = new Vector3(0, 1, 0);
        // The value is thrown away, but the read matters: a matrix remembered from it would be out
        // of date after the change below, and the final comparison would catch that.
        _ = leaf.LocalToWorldMatrix;

        // The strings must match the InlineData above. A new name needs its own case, since an
        // unmatched one would change nothing and the test would still pass.
        switch (change)
        {
            case "grandparent moves": top.Position = new Vector3(-3, 0, 0); break;
            case "parent turns": middle.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0); break;
            // The scale differs by axis, so mixing up axes or using a single factor would show.
            case "parent grows": middle.LocalScale = new Vector3(2, 3, 2); break;
            case "child moves": leaf.LocalPosition = new Vector3(4, 0, 0); break;
            case "child changes parent": leaf.SetParent(other, keepWorldPose: false); break;
        }

        // The matrix agrees with the point the transform works out step by step.
        Near(leaf.TransformPoint(new Vector3(0.5f, 0.25f, -1)), Vector3.Transform(new Vector3(0.5f, 0.25f, -1), leaf.LocalToWorldMatrix));
    }

    [Fact]
    public void SetParent_KeepsWorldPose_OnlyWhenAsked()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var kept = new SceneObject("kept").Transform;
        kept.Position = new Vector3(1, 1, 1);
        kept.SetParent(parent, keepWorldPose: true);
        // To stay in place under a parent at x = 5, the child's local position has to become (-4,
        // 1, 1).
        Near(new Vector3(1, 1, 1), kept.Position);

        var moved = new SceneObject("moved").Transform;
        moved.Position = new Vector3(1, 1, 1);
        moved.SetParent(parent, keepWorldPose: false);
        // Here (1, 1, 1) stays as the local position and is read from the new parent, so the world
        // x becomes 5 + 1 = 6.
        Near(new Vector3(6, 1, 1), moved.Position);
    }

    [Fact]
    public void Find_WalksPaths_AndSeesInactiveChildren()
    {
        var slot = new SceneObject("Slot");
        var button = new SceneObject("UpgradeButton");
        var label = new SceneObject("Upgrade");
        button.Transform.SetParent(slot.Transform);
        label.Transform.SetParent(button.Transform);
        // With the button off, its label is inactive in the hierarchy as well, so the path below
        // passes through one inactive object and ends on another.
        button.SetActive(false);

        Assert.Same(label.Transform, slot.Transform.Find("UpgradeButton/Upgrade"));
        Assert.Null(slot.Transform.Find("UpgradeButton/Missing"));
    }
}
