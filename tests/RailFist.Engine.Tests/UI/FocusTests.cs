/*
 * Checks how the keyboard moves focus between buttons and when a key is left for the game. Screens
 * builds a HUD canvas with one button and, above it, a pause panel with three, and records clicks
 * by object name. Each test presses keys through TestScene, one frame per press, then compares the
 * focused name, the clicks and what the game's input state still reports.
 */
using RailFist.Engine.Input;
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.UI;

public class FocusTests
{
    sealed class Screens : IDisposable
    {
        public readonly TestScene T = new();
        public readonly Button Hud;
        public readonly PanelGroup Pause;
        public readonly Button Resume, Settings, Quit;
        public readonly List<string> Clicks = new();

        public Screens()
        {
            // The HUD keeps the default sort order of 0, below the menu at 1, so its button gets
            // the focus only when the panel is out of play.
            var hud = T.Canvas("Hud");
            Hud = TestScene.Button("PauseButton", hud.Transform, 0, 1000, 80, 80);
            var menu = T.Canvas("Menu", sortOrder: 1);
            var panel = RectTransform.Create("PauseMenu", menu.Transform);
            panel.Stretch();
            Pause = panel.GameObject.AddComponent<PanelGroup>();
            Resume = TestScene.Button("Resume", panel.Transform, 800, 600, 300, 100);
            Settings = TestScene.Button("Settings", panel.Transform, 800, 480, 300, 100);
            Quit = TestScene.Button("Quit", panel.Transform, 800, 360, 300, 100);
            // Clicks holds object names in click order, so the HUD button appears as PauseButton.
            foreach (var b in new[] { Hud, Resume, Settings, Quit }) { var name = b.Name; b.Clicked += () => Clicks.Add(name); }
        }

        public string? Focused => T.Scene.Ui.Input.Focused?.Name;

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Keys_move_the_focus_round_the_topmost_panel_and_skip_locked_buttons()
    {
        using var s = new Screens();
        // With Settings locked the ring is Resume and Quit: the third Tab wraps forward to Resume,
        // Up wraps back to Quit and Down wraps to Resume again.
        s.Settings.Interactable = false;
        var seen = new List<string?>();
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Up, Key.Down })
        {
            s.T.Press(key);
            seen.Add(s.Focused);
        }
        Assert.Equal(new[] { "Resume", "Quit", "Resume", "Quit", "Resume" }, seen);
        Assert.False(s.T.State.GetKeyDown(Key.Down)); // used by the UI, not seen by the game
    }

    [Fact]
    public void Enter_presses_the_focused_button_once()
    {
        using var s = new Screens();
        s.T.Press(Key.Tab);
        s.T.Press(Key.Down);
        s.T.Press(Key.Enter);
        // Further frames without a key would show a second click if the press were repeated.
        s.T.Frame(3);

        Assert.Equal(new[] { "Settings" }, s.Clicks);
        Assert.False(s.T.State.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void Enter_with_no_focus_is_left_to_the_game()
    {
        using var s = new Screens();
        s.T.Press(Key.Enter);
        Assert.Empty(s.Clicks);
        Assert.True(s.T.State.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void When_the_top_panel_fades_out_the_focus_moves_to_the_canvas_below()
    {
        using var s = new Screens();
        s.T.Press(Key.Tab);
        Assert.Equal("Resume", s.Focused);

        s.Pause.Alpha = 0f;
        // Read before another frame runs, so the focus has to be dropped as soon as the alpha is
        // 0.
        Assert.Null(s.Focused); // a hidden button cannot keep the focus
        s.T.Press(Key.Tab);
        Assert.Equal("PauseButton", s.Focused);
        s.T.Press(Key.Confirm);
        Assert.Equal(new[] { "PauseButton" }, s.Clicks);
    }

    [Fact]
    public void A_page_list_in_the_panel_keeps_the_arrows_and_tab_still_moves_the_focus()
    {
        using var s = new Screens();
        var view = TestScene.Place("Items", s.Pause.Transform, 0, 0, 400, 300);
        var list = view.GameObject.AddComponent<ScrollSnapList>();
        var content = RectTransform.Create("Content", view.Transform);
        for (int i = 0; i < 3; i++) RectTransform.Create("Page" + i, content.Transform);
        s.T.Frame();

        s.T.Press(Key.Down);
        // Down turned the page instead of giving a button the focus, so the Tab that follows
        // starts afresh at the first button, Resume.
        Assert.Null(s.Focused);
        Assert.Equal(1, list.CurrentPage);
        s.T.Press(Key.Tab);
        Assert.Equal("Resume", s.Focused);
    }
}
