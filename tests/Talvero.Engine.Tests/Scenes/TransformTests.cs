/*
 * Checks how a scene object's world pose, local pose, Euler angles and parent link depend on each
 * other. Each test sets some of these on objects in a HeadlessHost world and reads others back,
 * without running a frame, so a changed pose has to show at the next read. Vectors are compared
 * through Near, since rotations bring rounding errors.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Compares the length of the difference vector, not each axis by itself, and the distance must
    /// be strictly below the tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_pose_follows_parent_translation_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject(host.World, "P");
        var child = new SceneObject(host.World, "C", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Scale applies first, then rotation, then translation: local (0, 0, 2) grows to (0, 0,
        // 4), turns to (4, 0, 0) and moves to (14, 0, 0).
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // a quarter turn right takes +Z (forward) to +X
        Near(new Vector3(14, 0, 0), child.Transform.Position);
        // Forward keeps length 1 although the parent is scaled by 2.
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        // Setting a world position runs the same steps backwards: the offset from the parent is
        // (0, 0, -4), the turn undone gives (4, 0, 0), and halving gives (2, 0, 0).
        child.Transform.Position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(350, 10, 5)]
    [InlineData(0, 180, 20)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject(host.World, "O");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var e = o.Transform.EulerAngles;
        // InRange lets 360 itself pass, but Near below is stricter: 359.99 read back for an input
        // of 0 would be almost 360 away.
        foreach (var v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 360f);
        Near(new Vector3(x, y, z), e, 0.05f);
    }

    [Fact]
    public void Negative_yaw_reads_back_as_its_positive_equivalent()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject(host.World, "O");
        o.Transform.EulerAngles = new Vector3(0, -30, 0);
        Assert.Equal(330f, o.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_when_asked()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject(host.World, "A");
        a.Transform.Position = new Vector3(5, 1, 5);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = new SceneObject(host.World, "B");
        b.Transform.Position = new Vector3(1, 2, 3);
        // The new parent is both moved and turned, so the local pose has to be worked out anew for
        // the world position to stay the same.
        b.SetParent(a, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        b.SetParent(null, keepWorldPose: false);
        Assert.Null(b.Parent);
    }

    [Fact]
    public void Children_that_come_go_and_come_back_follow_their_parent_only_while_they_are_its_children()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject(host.World, "P");
        var a = new SceneObject(host.World, "A", parent);
        var b = new SceneObject(host.World, "B", parent);
        a.Transform.LocalPosition = new Vector3(1, 0, 0);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        // read once, so that a later move must mark them again
        Near(new Vector3(1, 0, 0), a.Transform.Position);
        Near(new Vector3(0, 0, 1), b.Transform.Position);

        parent.Transform.Position = new Vector3(10, 0, 0);
        Near(new Vector3(11, 0, 0), a.Transform.Position);
        Near(new Vector3(10, 0, 1), b.Transform.Position);

        // one leaves, the other is destroyed: the parent has no children and moving it moves no one
        a.SetParent(null);
        b.Destroy();
        parent.Transform.Position = new Vector3(20, 0, 0);
        // SetParent(null) without the second argument left the world pose alone, so the local
        // position of a is now (11, 0, 0).
        Near(new Vector3(11, 0, 0), a.Transform.Position);

        // back under the parent (its local pose kept), it follows again, however often the parent moves
        a.SetParent(parent, keepWorldPose: false);
        // The local (11, 0, 0) is now taken relative to the parent at 20, which gives 31.
        Near(new Vector3(31, 0, 0), a.Transform.Position);
        parent.Transform.Position = new Vector3(30, 0, 0);
        Near(new Vector3(41, 0, 0), a.Transform.Position);
        parent.Transform.Rotation = Transform.FromEuler(0, 90, 0);
        // The quarter turn takes local +X to -Z, so the offset of 11 ends up on the Z axis.
        Near(new Vector3(30, 0, -11), a.Transform.Position);
    }
}
