/*
 * Checks Euler angle conversion, world placement under a parent, and reparenting. The rotation
 * tests call EulerAngles alone; the others create objects straight in an engine from Engine() and
 * read transforms without running a frame. Vectors are compared through Near, and quaternions by
 * the size of their dot product, since floating point results are not exact.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;

namespace Pipebloom.Engine.Tests.Core;

public class TransformTests
{
    private static GameEngine Engine() => new HeadlessHost().Engine;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// One rotation has several angle triples, but the test compares the angles themselves. The
    /// cases therefore keep x from 0 to below 90 and y and z from 0 to below 360; 350 must come
    /// back as 350, not -10.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 },
        { 0, 90, 0 },
        { 30, 45, 60 },
        { 10, 200, 350 },
        { 80, 10, 20 },
        { 0, 275, 0 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(x, y, z);
        var back = EulerAngles.FromQuaternion(q);
        var again = EulerAngles.ToQuaternion(back);

        Near(new Vector3(x, y, z), back, 1e-2f);
        // A quaternion and its negative are the same rotation, so the absolute value is taken; 1
        // means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f);
    }

    [Fact]
    public void Euler_rotations_apply_z_then_x_then_y_and_turn_forward_to_the_right_about_y()
    {
        // A quarter turn about y takes forward, +z, to right, +x.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(0, 90, 0)));

        // z first: x axis becomes y; then x: y becomes z (90 about x turns +y into +z); then nothing.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, EulerAngles.ToQuaternion(90, 0, 90)));
    }

    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 30, 0)]
    [InlineData(90, 10, 25)]
    [InlineData(270, 50, 40)]
    public void Gimbal_lock_still_reads_back_an_equivalent_rotation(float x, float y, float z)
    {
        // With x at 90 or -90, y and z turn about the same axis, so the separate angles cannot be
        // recovered. The rotations are compared instead.
        var q = EulerAngles.ToQuaternion(x, y, z);
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void World_placement_composes_parent_translation_rotation_and_scale()
    {
        var e = Engine();
        var parent = e.CreateObject("parent");
        var child = e.CreateObject("child", parent);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0), then moved by 10 to
        // (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Setting the world position works backwards: less the parent's (10, 0, 0) it is (0, 4,
        // 0), the turn about y leaves that as it is, and halving gives (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        // The child's position was used before the parent moves, so a stale world placement would
        // show here.
        parent.Transform.LocalPosition = Vector3.Zero;
        Near(new Vector3(0, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_orders_children_by_index()
    {
        var e = Engine();
        var a = e.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = e.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 1);
        var c = e.CreateObject("c", a);

        b.Transform.SetParent(a.Transform);

        Near(new Vector3(1, 1, 1), b.Transform.Position);
        // The world position stays at x = 1 under a parent at x = 5, so the local x becomes 1 - 5
        // = -4. The newcomer goes after the existing child.
        Near(new Vector3(-4, 1, 1), b.Transform.LocalPosition);
        Assert.Same(c.Transform, a.Transform.GetChild(0));
        Assert.Same(b.Transform, a.Transform.GetChild(1));

        b.Transform.SetSiblingIndex(0);
        Assert.Same(b.Transform, a.Transform.GetChild(0));
        Assert.Equal(1, c.Transform.GetSiblingIndex());
        // b is already a child of a, so this would close a loop in the hierarchy, and it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
