/*
 * Checks which element takes a touch and whether it clicks. Each test lays out overlapping or
 * nested elements, taps at a screen pixel and compares two separate results: TakenByUi on the
 * touch, which tells the game to leave it alone, and the click counters. The two can differ, since
 * a bare image or a disabled button takes a touch without any click. Positions are canvas units
 * from the bottom left, equal to pixels except in the scaled canvas test.
 */
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// A button on a low canvas, and over it, on a higher canvas made first, a group holding a
    /// button on the same spot. The group decides whether the upper button takes the touch.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1f, "upper")]
    [InlineData(true, true, 0.05f, "upper")]
    [InlineData(false, true, 1f, "lower")]
    [InlineData(true, false, 1f, "lower")]
    [InlineData(true, true, 0f, "lower")]
    public void The_topmost_open_element_takes_the_touch(bool interactable, bool blocks, float alpha, string expected)
    {
        using var t = new TestScene();
        var high = t.Canvas("Menu", sortOrder: 5);
        var low = t.Canvas("Hud", sortOrder: 0);
        var group = RectTransform.Create("Panel", high.Transform);
        group.Stretch();
        var g = group.GameObject.AddComponent<PanelGroup>();
        // A touch passes to the lower button if the group is not interactable, does not block
        // raycasts or has an alpha of 0. An alpha of 0.05 still counts as open, so a nearly
        // invisible group keeps taking touches.
        g.Interactable = interactable;
        g.BlocksRaycasts = blocks;
        g.Alpha = alpha;
        var upper = TestScene.Button("Upper", group.Transform, 100, 100, 400, 200);
        var lower = TestScene.Button("Lower", low.Transform, 100, 100, 400, 200);
        int upperClicks = 0, lowerClicks = 0;
        upper.Clicked += () => upperClicks++;
        lower.Clicked += () => lowerClicks++;

        // This is the centre of both buttons, which span 100..500 by 100..300.
        var touch = t.Tap(300, 200);

        Assert.True(touch.TakenByUi);
        // Just one of the two may click, so a touch that reached both buttons would fail here.
        Assert.Equal(expected == "upper" ? (1, 0) : (0, 1), (upperClicks, lowerClicks));
    }

    [Theory]
    [InlineData(false, true)]  // the group is shut: the fight gets the tap
    [InlineData(true, false)]  // the group is open but faded out
    public void A_touch_that_only_meets_closed_groups_goes_to_the_fight(bool interactable, bool visible)
    {
        using var t = new TestScene();
        var canvas = t.Canvas("Menu");
        // The group sits on the canvas itself and the backdrop fills it, so the tap at mid-screen
        // certainly meets the image and only the group's state can let it through.
        var g = canvas.GameObject.AddComponent<PanelGroup>();
        g.Interactable = interactable;
        g.Alpha = visible ? 1f : 0f;
        var backdrop = RectTransform.Create("Backdrop", canvas.Transform);
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>();

        Assert.False(t.Tap(960, 540).TakenByUi);
    }

    [Fact]
    public void Later_siblings_and_children_are_on_top()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("UI");
        var first = TestScene.Button("First", canvas.Transform, 0, 0, 500, 500);
        var second = TestScene.Button("Second", canvas.Transform, 0, 0, 500, 500);
        // The child covers only the 50×50 corner of First, so taps at (250, 250) miss it and
        // choose between the two siblings.
        var child = TestScene.Button("Child", first.Transform, 0, 0, 50, 50);
        var hits = new List<string>();
        first.Clicked += () => hits.Add("first");
        second.Clicked += () => hits.Add("second");
        child.Clicked += () => hits.Add("child");

        t.Tap(250, 250);
        // Second wins the first tap as the later sibling. Moving First to the end puts it on top
        // along with its child, which then takes the tap at (10, 10).
        first.Transform.SetAsLastSibling();
        t.Tap(250, 250);
        t.Tap(10, 10);

        Assert.Equal(new[] { "second", "first", "child" }, hits);
    }

    [Fact]
    public void A_label_lets_the_tap_through_to_its_button_and_a_bare_panel_only_swallows_it()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("UI");
        var panel = TestScene.Place("Panel", canvas.Transform, 0, 0, 1000, 1000);
        panel.GameObject.AddComponent<Image>();
        var button = TestScene.Button("Ok", panel.Transform, 100, 100, 200, 100);
        var label = RectTransform.Create("Label", button.Transform);
        label.Stretch();
        label.GameObject.AddComponent<Label>().Value = "OK";
        int clicks = 0;
        button.Clicked += () => clicks++;

        // The label stretches over the whole button, so this point lies on both. The next tap is
        // on the panel but off the button, and the last is beyond the panel's 1000 units.
        var onLabel = t.Tap(200, 150);
        var onPanel = t.Tap(600, 600);
        var outside = t.Tap(1500, 1000);

        Assert.Equal(1, clicks);
        Assert.True(onLabel.TakenByUi);
        Assert.True(onPanel.TakenByUi);
        Assert.False(outside.TakenByUi);
    }

    [Fact]
    public void A_disabled_button_takes_the_touch_without_clicking()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("UI");
        var button = TestScene.Button("Shop", canvas.Transform, 0, 0, 200, 200);
        // Unlike a closed group, which lets a touch fall through, a button that is itself disabled
        // still stops it.
        button.Interactable = false;
        int clicks = 0;
        button.Clicked += () => clicks++;

        Assert.True(t.Tap(100, 100).TakenByUi);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Each_touch_clicks_once()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("UI");
        var button = TestScene.Button("Pause", canvas.Transform, 0, 0, 200, 200);
        int clicks = 0;
        button.Clicked += () => clicks++;

        // Both touches begin in the same frame and must each count. The four frames after it would
        // expose a repeated click, and by their end no touch is left.
        t.Input.TouchesBegan.Add(new(50, 50));
        t.Input.TouchesBegan.Add(new(150, 150));
        t.Frame(5);

        Assert.Equal(2, clicks);
        Assert.True(t.State.TouchCount == 0);
    }

    [Fact]
    public void Touches_use_screen_pixels_on_a_scaled_canvas()
    {
        using var t = new TestScene(1280, 720);
        var canvas = t.Canvas("UI");
        // Top-right 200×200 at the reference size: pixels 1146.7..1280 × 586.7..720 on this screen.
        var rt = TestScene.Place("Corner", canvas.Transform, 1720, 880, 200, 200);
        rt.GameObject.AddComponent<Image>();

        // The scale is 720 / 1080, so pixel 1200 is canvas unit 1800, inside 1720..1920, while
        // pixel 1100 is unit 1650, left of the corner.
        Assert.True(t.Tap(1200, 650).TakenByUi);
        Assert.False(t.Tap(1100, 650).TakenByUi);
    }

    [Fact]
    public void Content_scrolled_out_of_a_clipping_view_is_not_hit()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("UI");
        var view = TestScene.Place("View", canvas.Transform, 0, 0, 400, 400);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        var content = RectTransform.Create("Content", view.Transform);
        content.SizeDelta = new(400, 1200);
        // The content is 1200 high in a view of 400. With its top at the view's top, the row at
        // 1100..1200 shows at 300..400, where the first tap lands.
        var row = TestScene.Button("Row", content.Transform, 0, 1100, 400, 100);
        int clicks = 0;
        row.Clicked += () => clicks++;
        t.Frame();
        Assert.True(t.Tap(200, 350).TakenByUi); // the top row, seen at the top of the view

        // Scrolled down by 500, the row sits at 800..900, above the view.
        scroll.ScrollTo(new(0, 500));
        t.Frame();

        // The point lies on the row's moved rect but outside the view's 0..400, so clipping must
        // reject it. The click count stays at 1 from the earlier tap.
        Assert.False(t.Tap(200, 850).TakenByUi);
        Assert.Equal(1, clicks);
    }
}
