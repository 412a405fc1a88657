/*
 * Plays the paged list, text field, dropdown and scroll view through simulated keys, taps, drags
 * and frames in a test scene. Small helpers build a widget and run one frame, so that it has seen
 * its children and layout before a test touches it. Input goes in through the scene, and the
 * checks read the widget's state, its events and whether the game would still have seen the input.
 * Coordinates are in pixels with y growing upwards, which the expected offsets and tap points
 * depend on.
 */
using System.Numerics;
using RailFist.Engine.Input;
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Builds a list in a view 400 wide and 300 high. Each page takes the height of the view, so
    /// page n rests at offset 300 * n.
    /// </summary>
    static ScrollSnapList Pages(TestScene t, int count, out RectTransform content)
    {
        var canvas = t.Canvas("Items");
        var view = TestScene.Place("List", canvas.Transform, 100, 100, 400, 300);
        var list = view.GameObject.AddComponent<ScrollSnapList>();
        content = RectTransform.Create("Content", view.Transform);
        for (int i = 0; i < count; i++) RectTransform.Create("Page" + i, content.Transform);
        t.Frame();
        return list;
    }

    [Fact]
    public void The_page_list_snaps_in_real_time_while_the_game_is_paused()
    {
        using var t = new TestScene();
        var list = Pages(t, 3, out var content);
        var changes = new List<int>();
        list.PageChanged += changes.Add;
        // With game time stopped, the snap can only finish if it runs on real time.
        t.Scene.Clock.TimeScale = 0f;

        t.Press(Key.Down);
        Assert.Equal(1, list.CurrentPage);
        Assert.True(list.IsSnapping);
        t.Seconds(0.3f);

        Assert.False(list.IsSnapping);
        Assert.Equal(300f, list.Offset);
        // Page 1 now fills the view.
        Assert.Equal(new Vector2(100f, 100f), content.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!.Rect.Min);
        Assert.Equal(new[] { 1 }, changes);
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1, 1 }, 2, 2)]    // Down past the last page stays there
    [InlineData(new[] { -1 }, 0, 0)]
    [InlineData(new[] { 1, -1, 1 }, 1, 3)]
    public void Page_keys_stay_within_the_pages(int[] steps, int expected, int expectedChanges)
    {
        using var t = new TestScene();
        var list = Pages(t, 3, out _);
        int changes = 0;
        list.PageChanged += _ => changes++;
        // Starting at page 0, four Downs go 1, 2, 2, 2: two changes, since a key that moves
        // nothing raises no event. Down, Up, Down goes 1, 0, 1: three changes.
        foreach (int step in steps) t.Press(step > 0 ? Key.Down : Key.Up);
        Assert.Equal(expected, list.CurrentPage);
        Assert.Equal(expectedChanges, changes);
    }

    [Fact]
    public void Setting_a_page_outside_the_list_clamps_and_switching_pages_off_pulls_it_back()
    {
        using var t = new TestScene();
        var list = Pages(t, 4, out var content);
        list.SetPage(9, animate: false);
        Assert.Equal(3, list.CurrentPage);

        content.Transform.GetChild(3).GameObject.SetActive(false);
        // The list notices the missing page during a frame, not at SetActive. Three pages are
        // left, so the last one is page 2, at 2 * 300 = 600.
        t.Frame();
        Assert.Equal(2, list.CurrentPage);
        Assert.Equal(600f, list.Offset);
    }

    static TextInput Field(TestScene t, int maxLength, out Label label)
    {
        var canvas = t.Canvas("Board");
        var rt = TestScene.Place("Name", canvas.Transform, 0, 0, 600, 80);
        rt.GameObject.AddComponent<Image>();
        var field = rt.GameObject.AddComponent<TextInput>();
        label = RectTransform.Create("Label", rt.Transform).GameObject.AddComponent<Label>();
        field.TextComponent = label;
        field.MaxLength = maxLength;
        t.Frame();
        return field;
    }

    [Fact]
    public void A_focused_field_takes_typing_and_keeps_the_keys_from_the_game()
    {
        using var t = new TestScene();
        var field = Field(t, 4, out var label);
        // Typed before the field has focus, so none of it may arrive.
        t.Type("ignored");
        Assert.Equal("", field.Value);

        Assert.True(t.Tap(100, 40).TakenByUi);
        Assert.True(field.IsFocused);
        t.Press(Key.A, "ad");
        // The letter went into the field, so the game must not see the same press as its own key.
        Assert.False(t.State.GetKeyDown(Key.A));
        t.Type("\u9F99\uD83D\uDE00x"); // 龙, an emoji (two UTF-16 units) that would overflow 4, x
        // "ad" and 龙 make 3 units; the emoji needs 2 more and is refused whole, not cut in half; x
        // then fits as the fourth.
        Assert.Equal("ad龙x", field.Value);
        // Left puts the caret between 龙 and x, so Backspace takes 龙 and leaves x.
        t.Press(Key.Left);
        t.Press(Key.Backspace);
        Assert.Equal("adx", field.Value);
        Assert.Equal("adx", label.Value);

        t.Tap(1500, 900); // elsewhere: the field lets go
        t.Press(Key.A, "a");
        Assert.Equal("adx", field.Value);
        Assert.True(t.State.GetKeyDown(Key.A));
    }

    [Fact]
    public void Backspace_removes_a_whole_emoji_and_enter_submits()
    {
        using var t = new TestScene();
        // A maximum of 0 sets no limit: the three UTF-16 units typed below all go in.
        var field = Field(t, 0, out _);
        string? submitted = null;
        field.Submitted += v => submitted = v;
        t.Tap(100, 40);
        t.Tap(200, 40); // tapping the field again only keeps it focused
        Assert.Null(submitted);
        t.Type("a\uD83D\uDE00");
        t.Press(Key.Backspace);
        Assert.Equal("a", field.Value);
        t.Press(Key.Enter);
        Assert.Equal("a", submitted);
    }

    static Dropdown Quality(TestScene t, out Label caption)
    {
        var canvas = t.Canvas("Settings");
        var rt = TestScene.Place("Quality", canvas.Transform, 100, 800, 400, 80);
        rt.GameObject.AddComponent<Image>();
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        caption = RectTransform.Create("Caption", rt.Transform).GameObject.AddComponent<Label>();
        dropdown.CaptionText = caption;
        dropdown.SetOptions(new[] { "Low", "Medium", "High" });
        // Stands well away from the dropdown, as a target for the touch beside the open list.
        TestScene.Button("Back", canvas.Transform, 1500, 100, 200, 100);
        t.Frame();
        return dropdown;
    }

    [Fact]
    public void Choosing_an_option_from_the_open_list_sets_the_value()
    {
        using var t = new TestScene();
        var dropdown = Quality(t, out var caption);
        var chosen = new List<int>();
        dropdown.ValueChanged += chosen.Add;
        Assert.Equal("Low", caption.Value);

        t.Tap(300, 840);
        Assert.True(dropdown.IsExpanded);
        // Rows of 72 below the box, which ends at y 800: the third row is 584..656.
        t.Tap(300, 600);

        // Row 0 is 728..800, row 1 is 656..728 and row 2 is 584..656, so the tap at y 600 picks
        // index 2.
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("High", caption.Value);
    }

    [Fact]
    public void A_touch_beside_the_open_list_closes_it_and_reaches_nothing_else()
    {
        using var t = new TestScene();
        var dropdown = Quality(t, out _);
        var back = t.Scene.Find("Back")!.GetComponent<Button>()!;
        int backClicks = 0;
        back.Clicked += () => backClicks++;

        t.Tap(300, 840);
        // This point lies inside Back (x 1500..1700, y 100..200), so a touch let through by the
        // open list would count as a click.
        var touch = t.Tap(1600, 150);

        Assert.True(touch.TakenByUi);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, backClicks);
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void Keys_pick_an_option_in_the_open_list()
    {
        using var t = new TestScene();
        var dropdown = Quality(t, out _);
        t.Tap(300, 840);
        // The list opens on the current value 0, so one Down marks index 1 and Enter takes it.
        t.Press(Key.Down);
        t.Press(Key.Enter);
        Assert.Equal(1, dropdown.Value);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void The_scroll_view_keeps_its_offset_within_the_content()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("Board");
        var view = TestScene.Place("View", canvas.Transform, 0, 0, 400, 400);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        var content = RectTransform.Create("Content", view.Transform);
        content.SizeDelta = new Vector2(400, 1000);
        t.Frame();

        scroll.ScrollTo(new Vector2(50, 5000), seconds: 0.2f);
        t.Seconds(0.25f);
        // The content is as wide as the view, so x cannot move; in height the range is 1000 - 400
        // = 600, which cuts 5000 down.
        Assert.Equal(new Vector2(0, 600), scroll.ContentOffset);
        // At the full offset the content's top edge lies 600 above the view's top at 400.
        Assert.Equal(400f, content.Rect.YMax - 600f);
    }

    [Theory]
    // Dragged up over the view, the content follows; a press beside the view or one that hardly moves scrolls nothing; down at the top stays at the top.
    [InlineData(200f, 200f, 0f, 25f, 8, 0f, 200f)]
    [InlineData(600f, 200f, 0f, 25f, 8, 0f, 0f)]
    [InlineData(200f, 200f, 0f, 1f, 8, 0f, 0f)]
    [InlineData(200f, 200f, 0f, -25f, 8, 0f, 0f)]
    [InlineData(200f, 200f, -25f, 0f, 8, 200f, 0f)]
    public void A_press_dragged_over_the_scroll_view_moves_its_content(float x, float y, float perX, float perY, int frames, float offsetX, float offsetY)
    {
        using var t = new TestScene();
        var canvas = t.Canvas("Board");
        var view = TestScene.Place("View", canvas.Transform, 0, 0, 400, 400);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        var content = RectTransform.Create("Content", view.Transform);
        content.SizeDelta = new Vector2(1000, 1000);
        t.Frame();

        // Frame 0 is the press itself and the other 8 are moves, so 25 a frame adds up to 200. At
        // 1 a frame the 8 pixels are too few to count as a drag.
        for (int i = 0; i <= frames; i++)
        {
            t.Input.Held = new Vector2(x + perX * i, y + perY * i);
            t.Frame();
        }
        Assert.Equal(new Vector2(offsetX, offsetY), scroll.ContentOffset);

        // Let go: a fling glides on, slows down and stops within the content.
        t.Input.Held = null;
        t.Seconds(3f);
        var rest = scroll.ContentOffset;
        // The offset may only grow after the release. Its x is compared by size, and both axes end
        // at 1000 - 400 = 600.
        Assert.True(Math.Abs(rest.X) >= Math.Abs(offsetX) && rest.Y >= offsetY, $"glided on from {offsetX},{offsetY} to {rest}");
        Assert.InRange(rest.Y, 0f, 600f);
        Assert.InRange(rest.X, 0f, 600f);
        // Ten more frames show that the content has really come to rest and is not just moving
        // slowly.
        t.Frame(10);
        Assert.Equal(rest, scroll.ContentOffset);
        Assert.False(scroll.IsScrolling);
    }
}
