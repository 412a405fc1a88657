/*
 * Checks what the UI hands to a renderer after a frame: which graphics are listed, in what order,
 * and with what colour and clip rect. The draw list tests build a small hierarchy, run a frame and
 * then read the items from the scene's draw list. The skeleton test instead asks the graphic
 * itself to convert a bone's matrix into the figure's space. Screens are 1920×1080, where the
 * canvas scale is 1, so canvas units and pixels agree.
 */
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Group_alphas_multiply_down_the_hierarchy()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("Menu");
        var outer = canvas.GameObject.AddComponent<PanelGroup>();
        outer.Alpha = 0.5f;
        var tab = RectTransform.Create("Tab", canvas.Transform);
        var inner = tab.GameObject.AddComponent<PanelGroup>();
        inner.Alpha = 0.5f;
        var icon = TestScene.Place("Icon", tab.Transform, 0, 0, 10, 10).GameObject.AddComponent<Image>();
        // The groups give 0.5 × 0.5 = 0.25, and the icon's own alpha makes the drawn alpha 0.8 ×
        // 0.25 = 0.2. Red must stay 1, since the fade goes into alpha and not into the colour
        // channels.
        icon.Color = new Color(1f, 0f, 0f, 0.8f);
        t.Frame();

        Assert.Equal(0.25f, inner.EffectiveAlpha, 4);
        Assert.Equal(0.25f, icon.GroupAlpha, 4);
        // The canvas and the tab carry no graphic, so the icon is the one item expected.
        var item = Assert.Single(t.Scene.Ui.DrawList.Items.ToArray());
        Assert.Same(icon, item.Graphic);
        Assert.Equal(0.2f, item.Color.A, 4);
        Assert.Equal(1f, item.Color.R);
    }

    [Fact]
    public void A_faded_out_group_draws_nothing_and_a_fade_lands_within_range()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("Menu");
        var group = canvas.GameObject.AddComponent<PanelGroup>();
        // This image is what the list would hold, so its count of 0 or 1 shows whether the group
        // let it through.
        RectTransform.Create("Back", canvas.Transform).GameObject.AddComponent<Image>();

        group.Alpha = -0.3f; // a fade-out step that overshoots
        t.Frame();
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0, t.Scene.Ui.DrawList.Items.Length);

        group.Alpha = 1.4f;
        t.Frame();
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, t.Scene.Ui.DrawList.Items.Length);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_parents_before_children()
    {
        using var t = new TestScene();
        // Made before the lower canvas, so creation order alone would give the wrong result.
        var top = t.Canvas("Top", sortOrder: 10);
        var bottom = t.Canvas("Bottom", sortOrder: -1);
        var panel = RectTransform.Create("Panel", bottom.Transform);
        panel.GameObject.AddComponent<Image>();
        RectTransform.Create("Icon", panel.Transform).GameObject.AddComponent<Image>();
        RectTransform.Create("Footer", bottom.Transform).GameObject.AddComponent<Image>();
        RectTransform.Create("Title", top.Transform).GameObject.AddComponent<Label>().Value = "RailFist";
        t.Frame();

        var names = new List<string>();
        foreach (var item in t.Scene.Ui.DrawList.Items) names.Add(item.Graphic.Name);
        // The canvas at -1 comes first and is walked depth first: Panel, its child Icon, then
        // Panel's sibling Footer. Title follows from the canvas at 10.
        Assert.Equal(new[] { "Panel", "Icon", "Footer", "Title" }, names);
    }

    [Fact]
    public void Clipping_views_hand_their_rect_to_what_they_contain()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("UI");
        var view = TestScene.Place("View", canvas.Transform, 300, 300, 600, 300);
        view.ClipChildren = true;
        // The row is 900 high in a view of 300. Its ScreenRect keeps the full height, and the cut
        // is carried separately in ClipRect.
        TestScene.Place("Row", view.Transform, 0, 0, 600, 900).GameObject.AddComponent<Image>();
        t.Frame();

        var row = t.Scene.Ui.DrawList.Items[0];
        Assert.True(row.IsClipped);
        Assert.Equal(new Rect(300f, 300f, 600f, 300f), row.ClipRect);
        Assert.Equal(new Rect(300f, 300f, 600f, 900f), row.ScreenRect);
    }
}

public class SkeletonGraphicTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]   // a negative x scale on the element mirrors the figure
    public void Parts_are_given_in_the_figures_own_space_with_the_elements_mirror(float scaleX, float expectedX)
    {
        using var t = new TestScene();
        var canvas = t.Canvas("Card");
        var element = TestScene.Place("Figure", canvas.Transform, 250, 40, 100, 100);
        element.Transform.LocalScale = new System.Numerics.Vector3(scaleX, 1f, 1f);
        var bone = new RailFist.Engine.Core.GameObject(t.Scene, "Bone", element.Transform);
        bone.Transform.LocalPosition = new System.Numerics.Vector3(1f, 2f, 0f);
        var graphic = element.GameObject.AddComponent<SkeletonGraphic>();
        t.Frame();

        var world = bone.Transform.LocalToWorld;
        // ToLocal rewrites the matrix in place. The element's offset of (250, 40) drops out while
        // its mirror stays, so the bone at (1, 2) comes back at (-1, 2) when the x scale is -1.
        Assert.True(graphic.ToLocal(ref world));
        Assert.Equal(expectedX, world.M41, 4);
        Assert.Equal(2f, world.M42, 4);
        // The x axis turns round with the mirror, so the renderer knows to flip the picture.
        Assert.Equal(scaleX, world.M11, 4);
    }
}
