/*
 * Checks how world and local values of a transform hierarchy stay consistent through moves, turns,
 * scaling, mirroring and reparenting, and how sibling order and active state follow the tree. Each
 * test builds a small tree in a SceneFixture and compares positions with values worked out by
 * hand. Reading a world value between changes matters, since a result kept from an earlier read
 * would then show up as stale.
 */
using System.Numerics;
using RailFist.Engine.Core;

namespace RailFist.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because turns by 90 degrees leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_told_otherwise()
    {
        using var f = new SceneFixture();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(3, 1, 0);
        a.Transform.LocalEulerZ = 90;
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(-1, 4, 2);
        var c = new GameObject("c");
        c.Transform.Position = new Vector3(5, 5, -1.22f);

        // The parent is moved, turned and scaled, so keeping the world position means a new local
        // one: the offset (2, 4) turned back by 90 degrees is (4, -2), and halved it is (2, -1).
        c.Transform.SetParent(a.Transform);
        Near(new Vector3(5, 5, -1.22f), c.Transform.Position);
        c.Transform.SetParent(b.Transform);
        Near(new Vector3(5, 5, -1.22f), c.Transform.Position);
        c.Transform.SetParent(null);
        Near(new Vector3(5, 5, -1.22f), c.Transform.Position);

        // Here the local position is what stays. At the root it equalled the world position (5, 5,
        // -1.22), so b's position is added on top.
        c.Transform.SetParent(b.Transform, worldPositionStays: false);
        Near(new Vector3(-1 + 5, 4 + 5, 2 - 1.22f), c.Transform.Position);
    }

    [Fact]
    public void Child_world_values_follow_the_parents_rotation_scale_and_mirror()
    {
        using var f = new SceneFixture();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        root.Transform.LocalEulerZ = 90;
        // A quarter turn about Z is counterclockwise: the local (1, 0) lands on (0, 1).
        Near(new Vector3(0, 1, 0), child.Transform.Position);

        root.Transform.LocalEulerZ = 0;
        root.Transform.LocalScale = new Vector3(-1, 1, 1); // a mirrored figure
        Near(new Vector3(-1, 0, 0), child.Transform.Position);
        Assert.True(child.Transform.IsMirrored);

        // Writing a world position goes through the inverse of the mirror, so world x -3 becomes
        // local x 3.
        child.Transform.Position = new Vector3(-3, 2, 0);
        Near(new Vector3(3, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Sibling_order_and_active_in_hierarchy()
    {
        using var f = new SceneFixture();
        var root = new GameObject("root");
        var x = new GameObject("x", root.Transform);
        var y = new GameObject("y", root.Transform);
        var z = new GameObject("z", root.Transform);
        // The others move up by one: x, y, z becomes z, x, y.
        z.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "z", "x", "y" }, root.Transform.Children.Select(t => t.Name));
        x.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "z", "y", "x" }, root.Transform.Children.Select(t => t.Name));

        root.SetActive(false);
        Assert.False(x.ActiveInHierarchy);
        Assert.True(x.ActiveSelf);
        // x was inactive through its parent alone, so leaving root makes it active in the
        // hierarchy without a SetActive call. The scene must also find it among its roots
        // afterwards.
        x.Transform.SetParent(null);
        Assert.True(x.ActiveInHierarchy);
        Assert.Same(x.Transform, f.Scene.Find("x")?.Transform);
        // y is still a child of root, so this would close a loop in the tree; it has to throw.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(y.Transform));
    }

    [Fact]
    public void A_world_value_read_once_follows_every_later_change_above_it()
    {
        using var f = new SceneFixture();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        // This read comes first on purpose: a cached world value would be filled here and must be
        // dropped by the changes below.
        Near(new Vector3(1, 0, 0), leaf.Transform.Position);

        // Each kind of change, at each level, after the leaf's world value has been read.
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(11, 0, 0), leaf.Transform.Position);
        mid.Transform.LocalEulerZ = 90;
        // mid's turn takes the leaf's (1, 0) to (0, 1), and root's x of 10 is added.
        Near(new Vector3(10, 1, 0), leaf.Transform.Position);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        // Root's scale doubles the turned offset (0, 1) to (0, 2) but leaves root's own position
        // alone.
        Near(new Vector3(10, 2, 0), leaf.Transform.Position);
        mid.Transform.LocalRotation = Quaternion.Identity;
        Near(new Vector3(12, 0, 0), leaf.Transform.Position);
        leaf.Transform.LocalPosition = new Vector3(0, 3, 0);
        // The new local (0, 3) is doubled by root's scale to 6.
        Near(new Vector3(10, 6, 0), leaf.Transform.Position);

        var other = new GameObject("other");
        other.Transform.Position = new Vector3(-5, 0, 0);
        // mid keeps its local position of zero and so lands on other. Root's scale of 2 no longer
        // applies, and the leaf sits 3 above instead of 6.
        mid.Transform.SetParent(other.Transform, worldPositionStays: false);
        Near(new Vector3(-5, 3, 0), leaf.Transform.Position);
        other.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 3, 0), leaf.Transform.Position);
        mid.Transform.Position = new Vector3(7, 7, 0);
        // mid was placed by its world position, and the leaf follows with its local offset: 7 + 3
        // = 10.
        Near(new Vector3(7, 10, 0), leaf.Transform.Position);
    }
}
