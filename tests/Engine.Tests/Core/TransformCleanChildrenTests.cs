/*
 * Checks that a transform's world position stays right when something above it in the hierarchy
 * moves. Each test builds a small tree with Make, reads some positions so that their world state
 * is worked out, then moves or re-parents and reads again. The mix of read and unread children
 * matters, because a move only has to mark children whose world state was read since they were
 * last marked.
 */
using System.Numerics;

namespace Velta.Engine.Tests.Core;

/// <summary>Moving a parent reaches every child whose world state was read, however it was reached.</summary>
public sealed class TransformCleanChildrenTests
{
    /// <summary>
    /// The local position is set after parenting, so it ends up as the offset from the parent
    /// whatever SetParent did to it.
    /// </summary>
    private static Transform Make(string name, Transform? parent, Vector3 local)
    {
        var t = new GameObject(name).Transform;
        if (parent is not null)
        {
            t.SetParent(parent, false);
        }
        t.LocalPosition = local;
        return t;
    }

    [Fact]
    public void Children_read_before_and_after_a_move_follow_their_parent()
    {
        using var host = new HeadlessHost();
        var root = Make("Root", null, Vector3.Zero);
        var mid = Make("Mid", root, new Vector3(1, 0, 0));
        var leaf = Make("Leaf", mid, new Vector3(0, 1, 0));
        var unread = Make("Unread", root, new Vector3(0, 0, 1));

        Assert.Equal(new Vector3(1, 1, 0), leaf.Position);
        // Reading inside the loop makes the leaf clean again before the next move, so each pass
        // tests a fresh mark passing down through mid, which is not read directly here.
        for (var i = 1; i <= 3; i++)
        {
            root.Position = new Vector3(10 * i, 0, 0);
            Assert.Equal(new Vector3(10 * i + 1, 1, 0), leaf.Position);
        }
        // A child changed on its own, then read again, is still reached by its parent's next move.
        leaf.LocalPosition = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(31, 2, 0), leaf.Position);
        root.Position = new Vector3(40, 0, 0);
        Assert.Equal(new Vector3(41, 2, 0), leaf.Position);
        // This is the first read of unread: 40 from the root plus its own offset of 1 on Z.
        Assert.Equal(new Vector3(40, 0, 1), unread.Position);
        Assert.Equal(new Vector3(41, 0, 0), mid.Position);
    }

    [Fact]
    public void A_child_read_under_its_old_parent_follows_its_new_one()
    {
        using var host = new HeadlessHost();
        var a = Make("A", null, new Vector3(100, 0, 0));
        var b = Make("B", null, new Vector3(0, 0, 100));
        var child = Make("Child", a, new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(101, 0, 0), child.Position);

        // The local offset (1, 0, 0) is kept, so the world position jumps from (101, 0, 0) to (1,
        // 0, 100).
        child.SetParent(b, false);
        Assert.Equal(new Vector3(1, 0, 100), child.Position);
        b.Position = new Vector3(0, 0, 200);
        Assert.Equal(new Vector3(1, 0, 200), child.Position);
        // The old parent must no longer reach the child.
        a.Position = new Vector3(500, 0, 0);
        Assert.Equal(new Vector3(1, 0, 200), child.Position);

        // The step lets the destruction take effect before b moves, so the move runs over a parent
        // whose child is gone.
        EngineObject.Destroy(child.GameObject);
        host.Step();
        b.Position = Vector3.Zero;
        Assert.Equal(Vector3.Zero, b.Position);
    }

    [Fact]
    public void Moving_a_parent_of_many_unread_children_does_not_walk_them()
    {
        using var host = new HeadlessHost();
        var content = Make("Content", null, Vector3.Zero);
        var children = new Transform[5000];
        for (var i = 0; i < children.Length; i++)
        {
            children[i] = Make("C" + i, content, new Vector3(0, -i, 0));
        }
        Assert.Equal(new Vector3(0, -7, 0), children[7].Position);
        var versions = new int[children.Length];
        for (var i = 0; i < children.Length; i++)
        {
            versions[i] = children[i].Version;
        }
        // No read comes between the two moves, so child 7 is marked by the first and skipped by
        // the second: one version step, not two.
        content.Position = new Vector3(0, 3, 0);
        content.Position = new Vector3(0, 5, 0);
        // Only the child that was read changes version; the rest were dirty already.
        for (var i = 0; i < children.Length; i++)
        {
            Assert.Equal(i == 7 ? versions[i] + 1 : versions[i], children[i].Version);
        }
        Assert.Equal(new Vector3(0, -2, 0), children[7].Position);
        Assert.Equal(new Vector3(0, 5 - 4999, 0), children[4999].Position);
    }

    [Fact]
    public void A_default_rotation_reads_as_none_instead_of_not_a_number()
    {
        using var host = new HeadlessHost();
        var parent = Make("Parent", null, new Vector3(1, 2, 3));
        // A default quaternion is all zeros, and normalising it would divide by a zero length.
        parent.Rotation = default;
        var child = Make("Child", parent, new Vector3(0, 0, 1));
        Assert.Equal(Quaternion.Identity, parent.Rotation);
        Assert.Equal(new Vector3(1, 2, 4), child.Position);
    }
}
