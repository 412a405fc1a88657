/*
 * Checks the order in which the render list hands out sprites and meshes, and what makes a
 * renderer join or leave it. Each test fills a fresh test scene, runs a frame so that the list
 * takes in the changes, and compares the renderer names, joined by spaces, with the expected draw
 * order. A larger z counts as farther away and is drawn earlier.
 */
using System.Numerics;
using RailFist.Engine.Rendering;

namespace RailFist.Engine.Tests.Rendering;

public class RenderListTests
{
    static SpriteRenderer Sprite(TestScene t, string name, float z, int order = 0)
    {
        var go = t.Object(name);
        go.Transform.Position = new Vector3(0f, 0f, z);
        var s = go.AddComponent<SpriteRenderer>();
        s.SortingOrder = order;
        return s;
    }

    static string Order(TestScene t)
    {
        var names = new List<string>();
        foreach (var item in t.Scene.Graphics.RenderList.Items) names.Add(item.Renderer.Name);
        return string.Join(" ", names);
    }

    [Fact]
    public void Far_is_drawn_before_near_then_by_sorting_order_then_by_age()
    {
        using var t = new TestScene();
        Sprite(t, "fighter", -1.22f);
        Sprite(t, "mountain", 40f);
        Sprite(t, "hat", -1.22f, order: 2);
        Sprite(t, "enemy", -1.22f);
        Sprite(t, "sky", 400f);
        Sprite(t, "weapon", -1.22f, order: 1);
        t.Frame();

        // Depth decides first: 400, 40, then the four at -1.22. Among those, order 0 comes before
        // 1 and 2, and fighter precedes enemy because it was created earlier.
        Assert.Equal("sky mountain fighter enemy weapon hat", Order(t));
    }

    [Fact]
    public void Disabled_and_inactive_renderers_leave_the_list_and_moves_reorder_it()
    {
        using var t = new TestScene();
        var near = Sprite(t, "near", 1f);
        var far = Sprite(t, "far", 5f);
        var parent = t.Object("rig");
        var part = t.Object("part", parent.Transform).AddComponent<MeshRenderer>();
        parent.Transform.Position = new Vector3(0f, 0f, 3f);
        t.Frame();
        // The part takes z 3 from its parent, which puts it between 5 and 1.
        Assert.Equal("far part near", Order(t));

        far.Enabled = false;
        parent.SetActive(false);
        t.Frame();
        Assert.Equal("near", Order(t));

        far.Enabled = true;
        parent.SetActive(true);
        parent.Transform.Position = new Vector3(0f, 0f, 9f); // a child's depth follows its parent
        near.Transform.Position = new Vector3(0f, 0f, 6f);
        t.Frame();
        Assert.Equal("part near far", Order(t));

        near.GameObject.Destroy();
        t.Frame();
        Assert.Equal("part far", Order(t));
    }
}
