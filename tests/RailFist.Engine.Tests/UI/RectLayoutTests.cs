/*
 * Checks how anchors, pivots, scale and canvas size turn into rects. Most tests build an element
 * under a canvas and read its rect straight away, without running a frame, so layout has to be
 * current whenever it is read. ScreenRect is compared in pixels with the canvas scale applied;
 * Rect is used where the scale is 1. AssertRect compares all four sides with a small tolerance.
 */
using System.Numerics;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.UI;

public class RectLayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 1f, 1f)]
    [InlineData(1280, 720, 1f, 0.666667f)]
    [InlineData(1280, 800, 1f, 0.740741f)]
    [InlineData(2560, 1080, 1f, 1f)]
    [InlineData(1280, 800, 0f, 0.666667f)]
    [InlineData(2560, 1080, 0.5f, 1.154701f)] // the geometric middle of 4/3 and 1
    public void Canvas_scale_follows_the_matched_side(int width, int height, float match, float expected)
    {
        using var t = new TestScene(width, height);
        var canvas = t.Canvas("UI");
        // A match of 1 uses height / 1080 and 0 uses width / 1920. At 1280×800 that is 0.7407
        // against 0.6667. Halfway, 2560×1080 gives the square root of 1.3333 × 1, about 1.1547.
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    // Screen rects in pixels for layouts written at 1920×1080.
    [Theory]
    // a 200×100 box 20 px in from the top-right corner
    [InlineData("corner", 1920, 1080, 1700, 960, 200, 100)]
    [InlineData("corner", 1280, 720, 1133.333, 640, 133.333, 66.667)]
    [InlineData("corner", 1280, 800, 1117.037, 711.111, 148.148, 74.074)]
    [InlineData("corner", 2560, 1080, 2340, 960, 200, 100)]
    // the whole canvas less a 40 px margin
    [InlineData("stretch", 1920, 1080, 40, 40, 1840, 1000)]
    [InlineData("stretch", 1280, 720, 26.667, 26.667, 1226.667, 666.667)]
    [InlineData("stretch", 1280, 800, 29.630, 29.630, 1220.741, 740.741)]
    [InlineData("stretch", 2560, 1080, 40, 40, 2480, 1000)]
    // a 400×120 bar centred 30 px above the bottom
    [InlineData("bottom", 1920, 1080, 760, 30, 400, 120)]
    [InlineData("bottom", 1280, 720, 506.667, 20, 266.667, 80)]
    [InlineData("bottom", 1280, 800, 491.852, 22.222, 296.296, 88.889)]
    [InlineData("bottom", 2560, 1080, 1080, 30, 400, 120)]
    // a 150 px strip along the top, 50 px in from each side
    [InlineData("top", 1920, 1080, 50, 930, 1820, 150)]
    [InlineData("top", 1280, 800, 37.037, 688.889, 1205.926, 111.111)]
    [InlineData("top", 2560, 1080, 50, 930, 2460, 150)]
    public void Anchored_layouts_scale_to_the_screen(string layout, int width, int height, float x, float y, float w, float h)
    {
        using var t = new TestScene(width, height);
        // The match is left at its default, which follows the height. At 1280×800 the scale is
        // 0.7407 and the canvas is 1728 units wide, not 1920, so anchors spread out to the wider
        // or narrower canvas.
        var canvas = t.Canvas("UI");
        var rt = RectTransform.Create(layout, canvas.Transform);
        switch (layout)
        {
            case "corner":
                rt.SetAnchor(Vector2.One);
                rt.Pivot = Vector2.One;
                // The offset runs from the parent's top-right corner to the element's, so negative
                // values go inward: 1920 - 20 - 200 = 1700 and 1080 - 20 - 100 = 960.
                rt.AnchoredPosition = new Vector2(-20f, -20f);
                rt.SizeDelta = new Vector2(200f, 100f);
                break;
            case "stretch":
                rt.Stretch(40f, 40f, 40f, 40f);
                break;
            case "bottom":
                rt.SetAnchor(new Vector2(0.5f, 0f));
                // A pivot at the middle of the bottom edge keeps the bar centred whatever its
                // width: 960 - 200 = 760 at 1920.
                rt.Pivot = new Vector2(0.5f, 0f);
                rt.AnchoredPosition = new Vector2(0f, 30f);
                rt.SizeDelta = new Vector2(400f, 120f);
                break;
            case "top":
                rt.AnchorMin = new Vector2(0f, 1f);
                rt.AnchorMax = Vector2.One;
                rt.Pivot = new Vector2(0.5f, 1f);
                // The anchors span the full width, so the x size is added to that span: 1920 - 100
                // = 1820, with 50 left on each side by the centred pivot. In y the anchors meet,
                // so 150 is the height itself.
                rt.SizeDelta = new Vector2(-100f, 150f);
                break;
        }
        AssertRect(new Rect(x, y, w, h), rt.ScreenRect);
    }

    [Fact]
    public void A_scaled_panel_scales_its_children_about_its_pivot()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("UI");
        var panel = RectTransform.Create("Popup", canvas.Transform);
        panel.Stretch();
        // The pivot is the centre, (960, 540), so half size puts the corner at (480, 270). The
        // badge in that corner moves with it and shrinks from 100 to 50.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var badge = TestScene.Place("Badge", panel.Transform, 0f, 0f, 100f, 100f);

        AssertRect(new Rect(480f, 270f, 960f, 540f), panel.Rect);
        AssertRect(new Rect(480f, 270f, 50f, 50f), badge.Rect);
    }

    [Fact]
    public void Moving_the_transform_moves_the_element()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("UI");
        var bar = TestScene.Place("Bar", canvas.Transform, 0f, 500f, 810f, 80f);
        var local = bar.Transform.LocalPosition;
        // Only X is replaced, so the height of 500 set by Place must survive. The bar ends up just
        // off the left edge, at -810..0.
        bar.Transform.LocalPosition = local with { X = -810f };
        AssertRect(new Rect(-810f, 500f, 810f, 80f), bar.Rect);
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The expected values are written to three decimals, so an exact comparison would fail on
    /// numbers such as 1133.333.
    /// </summary>
    static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
}
