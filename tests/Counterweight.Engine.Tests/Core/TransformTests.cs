/*
 * Checks the transform hierarchy: Euler angles, conversion between local and world space,
 * reparenting and sibling order. Each test builds a few objects in a fresh headless world and
 * compares poses with values worked out by hand. No frame is ever run, so every result must be
 * ready as soon as a property is read.
 */
using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The angles come back wrapped into one turn: -10 reads as 350 and 370 as 10. The x angles
    /// stay well inside ±90, where one rotation has only one such set of angles.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(10f, 370f, -5f, 10f, 10f, 355f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Fact]
    public void Euler_rotation_is_applied_about_z_then_x_then_y()
    {
        // The order shows in the result: with y first, up would be left unchanged by that turn and
        // end on +z, not on +x.
        var q = Euler.ToQuaternion(90, 90, 0);
        // Up (y) turned 90° about x goes to +z, then 90° about y goes to +x.
        var v = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
        Assert.Equal(0f, v.Z, 4);
    }

    [Fact]
    public void The_inverse_follows_every_change_of_the_transform_and_of_its_parents()
    {
        var root = new GameObject("R").Transform;
        var parent = new GameObject("P", root).Transform;
        parent.LocalPosition = new Vector3(1, 0, 0);
        var child = new GameObject("C", parent).Transform;
        var world = new Vector3(5, 5, 5);
        // Each expected value follows from the one before. The parent stands at (1, 0, 0), so (5,
        // 5, 5) is (4, 5, 5) from it.
        AssertNear(new Vector3(4, 5, 5), parent.InverseTransformPoint(world));

        root.Position = new Vector3(0, 1, 0); // an ancestor moves: the kept inverse must go
        AssertNear(new Vector3(4, 4, 5), parent.InverseTransformPoint(world));
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        // A turn of 90° about y sends local (x, y, z) to (z, y, -x), so the offset (4, 4, 5) reads
        // back as (-5, 4, 4). The scale of 2 further down halves that.
        AssertNear(new Vector3(-5, 4, 4), parent.InverseTransformPoint(world));
        // Moving the child must not disturb the parent's inverse, which is read again below.
        child.SetPositionAndRotation(world, Quaternion.Identity);
        AssertNear(world, child.Position);
        parent.LocalScale = new Vector3(2, 2, 2);
        AssertNear(new Vector3(-2.5f, 2, 2), parent.InverseTransformPoint(world));
    }

    [Fact]
    public void World_pose_follows_parents_and_reparenting_keeps_it()
    {
        var parent = new GameObject("P").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        var expected = new Vector3(3, 2, 3); // +z turned to +x, scaled by 2
        AssertNear(expected, child.Position);
        AssertNear(expected, parent.TransformPoint(new Vector3(0, 0, 1)));
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(expected));

        child.SetParent(null, worldPositionStays: true);
        AssertNear(expected, child.Position);
        // With no parent left to supply the scale of 2, the child has to carry it itself to keep
        // its world size.
        AssertNear(new Vector3(2, 2, 2), child.LocalScale);

        child.SetParent(parent, worldPositionStays: false);
        // Here the local values are kept instead: (3, 2, 3) was a world position while the child
        // had no parent and now counts from the parent.
        AssertNear(expected, child.LocalPosition);
        AssertNear(parent.TransformPoint(expected), child.Position);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var p = new GameObject("P").Transform;
        var a = new GameObject("a", p).Transform;
        var b = new GameObject("b", p).Transform;
        b.SetAsFirstSibling();
        Assert.Same(b, p.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
    }

    private static void AssertNear(Vector3 e, Vector3 a)
    {
        Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");
    }
}
