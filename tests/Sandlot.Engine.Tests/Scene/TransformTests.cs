/*
 * Checks the geometry and hierarchy rules of transforms: conversion between local and world space,
 * reparenting, rotation, sibling order and refusal of bad input. Each test creates objects in the
 * shared world field, changes them through the Transform API and compares the pose read back with
 * values worked out by hand. No test steps the world, so pose changes must be visible as soon as
 * they are made. The expected numbers rely on +Z being forward, +X right and +Y up.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// world, and Dispose closes it afterwards.
    /// </summary>
    private readonly TestWorld _t = new(frameTime: 0.02f);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Points_and_directions_convert_between_local_and_world_through_the_whole_chain()
    {
        var parent = _t.Create("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // A yaw of 90 degrees turns +Z into +X and +X into -Z. The child's local (0, 0, 1) is
        // scaled to (0, 0, 2), turned to (2, 0, 0) and moved by 10, which gives (12, 0, 0).
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = _t.Create("Child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        AssertClose(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        AssertClose(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        AssertClose(Vector3.UnitX, child.Transform.Forward);
        AssertClose(-Vector3.UnitZ, child.Transform.Right);
        // Directions are only rotated and keep their length, while vectors also take the scale.
        // The same +Z input therefore gives length 1 here and length 2 on the next line.
        AssertClose(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        AssertClose(new Vector3(2, 0, 0), parent.Transform.TransformVector(Vector3.UnitZ));
        AssertClose(Vector3.UnitZ, parent.Transform.InverseTransformVector(new Vector3(2, 0, 0)));
        AssertClose(new Vector3(12, 0, 0), Vector3.Transform(Vector3.Zero, child.Transform.LocalToWorldMatrix));
    }

    [Fact]
    public void Setting_the_world_pose_of_a_child_writes_the_matching_local_pose()
    {
        var parent = _t.Create("Parent");
        parent.Transform.SetPositionAndRotation(new Vector3(0, 5, 0), MathEx.Euler(0, 180, 0));
        var child = _t.Create("Child", parent);

        child.Transform.Position = new Vector3(1, 5, 0);
        child.Transform.Rotation = Quaternion.Identity;

        // The child is offset from its parent by world (1, 0, 0). Undoing the parent's half turn
        // about Y flips that to (-1, 0, 0).
        AssertClose(new Vector3(-1, 0, 0), child.Transform.LocalPosition);
        AssertClose(Vector3.UnitZ, child.Transform.Forward);
        // To face +Z in the world under a parent turned by 180 degrees, the child needs a local
        // half turn of its own, so its local rotation sends +Z to -Z.
        AssertClose(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, child.Transform.LocalRotation));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_pose_or_the_local_values(bool keepWorldPose)
    {
        var parent = _t.Create("Parent");
        parent.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), MathEx.Euler(0, 90, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var obj = _t.Create("Obj");
        obj.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), MathEx.Euler(10, 20, 0));

        obj.Transform.SetParent(parent.Transform, keepWorldPose);

        if (keepWorldPose)
        {
            AssertClose(new Vector3(1, 2, 3), obj.Transform.Position);
            Assert.InRange(MathEx.Angle(MathEx.Euler(10, 20, 0), obj.Transform.Rotation), 0f, 0.05f);
            // The world scale stays at one under a parent scaled by 2, so the local scale has to
            // shrink to make up for it.
            AssertClose(Vector3.One, obj.Transform.LossyScale);
        }
        else
        {
            AssertClose(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
            // With the local values kept, the object jumps in the world: (1, 2, 3) doubles to (2,
            // 4, 6), turns to (6, 4, -2) and ends at (11, 4, -2).
            AssertClose(parent.Transform.TransformPoint(new Vector3(1, 2, 3)), obj.Transform.Position);
        }

        // In both modes the object gains a parent and must leave the list of roots.
        Assert.Equal(["Parent"], _t.World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused_with_the_objects_name()
    {
        var root = _t.Create("Root");
        _t.ExpectError("Refused to parent \"Root\"");
        var child = _t.Create("Kid", root);

        // Accepting this would make the root its own ancestor, and a walk up the parent chain
        // would never end. The call logs and leaves the parent as it was.
        root.Transform.SetParent(child.Transform);

        Assert.Null(root.Transform.Parent);
        Assert.Contains(_t.Errors, e => e.Contains("\"Root\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Rotating_about_own_and_world_axes_differs_once_the_object_is_turned()
    {
        var self = _t.Create("Self");
        var world = _t.Create("World");
        self.Transform.Rotation = MathEx.Euler(0, 90, 0);
        world.Transform.Rotation = MathEx.Euler(0, 90, 0);

        // Turning about its own X axis pitches the object's forward from +X down to -Y. For the
        // other object the world X axis is already its forward, so forward stays and only up
        // moves, from +Y to +Z.
        self.Transform.Rotate(Vector3.UnitX, 90f, Space.Self);
        world.Transform.Rotate(Vector3.UnitX, 90f, Space.World);

        AssertClose(-Vector3.UnitY, self.Transform.Forward);
        AssertClose(Vector3.UnitX, world.Transform.Forward);
        AssertClose(Vector3.UnitZ, world.Transform.Up);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_translate_moves_along_own_axes()
    {
        var obj = _t.Create("Eye");
        obj.Transform.Position = new Vector3(0, 0, 0);

        obj.Transform.LookAt(new Vector3(0, 0, -10));
        AssertClose(-Vector3.UnitZ, obj.Transform.Forward);
        AssertClose(Vector3.UnitY, obj.Transform.Up);

        // Without a Space argument, Translate works along the object's own axes. Facing -Z, two
        // units forward end at z = -2, and the same offset in world space brings it back to the
        // origin.
        obj.Transform.Translate(new Vector3(0, 0, 2));
        AssertClose(new Vector3(0, 0, -2), obj.Transform.Position);
        obj.Transform.Translate(new Vector3(0, 0, 2), Space.World);
        AssertClose(Vector3.Zero, obj.Transform.Position);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_is_what_searches_follow()
    {
        var root = _t.Create("Root");
        var a = _t.Create("A", root);
        var b = _t.Create("B", root);

        // B was created second and starts behind A. Moving it to the front shifts A to index 1,
        // where a search by name must still find it.
        b.Transform.SetAsFirstSibling();

        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        Assert.Same(a.Transform, root.Transform.FindChild("A"));
        Assert.True(a.Transform.IsChildOf(root.Transform));
    }

    [Fact]
    public void Non_finite_values_are_refused_and_logged()
    {
        var obj = _t.Create("Obj");
        _t.ExpectError("for \"Obj\"");
        obj.Transform.Position = new Vector3(1, 2, 3);

        // A refused value leaves the previous one untouched. The all-zero quaternion is finite but
        // has length 0, so it cannot be normalised into a rotation and is refused too.
        obj.Transform.Position = new Vector3(float.NaN, 0, 0);
        obj.Transform.LocalRotation = new Quaternion(0, 0, 0, 0);

        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Equal(Quaternion.Identity, obj.Transform.LocalRotation);
        // One entry for each refused assignment, with both covered by the single expected fragment
        // above.
        Assert.Equal(2, _t.Errors.Count(e => e.Contains("\"Obj\"", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Compares by distance because the rotations go through floating-point trigonometry and rarely
    /// land on exact values. A NaN result makes the comparison false, so it fails the assertion
    /// too.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
