/*
 * Tests the menu window and the pause screen: the count-down after a pause, tab changes, the blur,
 * keyboard focus, the sound switches, the window's fit on the screen and the text of the
 * statistics rows. Most tests build a MatchHost, wait for the title or start a run, call the menu
 * or press a key, and then step frames, since the effects show only as frames pass. WatchCountdown
 * gathers the labels of a count-down while it waits for the time scale to return to 1. Pausing
 * sets game time to 0, so the count-down is measured on the clock's real time.
 */
using RailFist.Engine.Audio;
using RailFist.Engine.Input;
using RailFist.Engine.UI;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Online;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Menus;

public sealed class MenuTests
{
    const int Fps = MatchHost.Fps;

    static float TimeScale(MatchHost game) => game.Host.Scene.Clock.TimeScale;
    static float RealTime(MatchHost game) => game.Host.Scene.Clock.RealTime;
    static bool LabelShown(MatchHost game) => game.Menu.pauseCountdownText!.GameObject.ActiveSelf;

    /// <summary>The count-down labels shown from now until game time runs again, each once, and when it ran again.</summary>
    static (List<string> Labels, float ResumedAfter) WatchCountdown(MatchHost game)
    {
        var labels = new List<string>();
        game.Until(() =>
        {
            // A label is added only when it differs from the last one, so a "3" that stands for a
            // whole second of frames is listed once.
            if (LabelShown(game) && (labels.Count == 0 || labels[^1] != game.Menu.pauseCountdownText!.Value))
                labels.Add(game.Menu.pauseCountdownText!.Value);
            return TimeScale(game) == 1f;
        }, 4 * Fps, "the count-down to end");
        // Real seconds since the unpause was recorded, taken on the frame on which the time scale
        // was first seen back at 1.
        return (labels, RealTime(game) - game.Menu.pauseEndTime);
    }

    [Fact]
    public void Pausing_during_the_countdown_holds_the_fight_and_the_next_unpause_counts_from_three_again()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.Menu.Pause();
        game.Step();
        game.Menu.Unpause();
        // One and a half seconds in, the "3" has had its second and the "2" is halfway through its
        // own.
        game.Step((int)(1.5f * Fps));
        Assert.Equal("2", game.Menu.pauseCountdownText!.Value);

        game.Menu.Pause();
        double frozenAt = game.Now;
        // Four seconds are longer than a whole count-down, so one left running by the second pause
        // would have set time going again by now.
        game.Step(4 * Fps);
        Assert.Equal(0f, TimeScale(game));
        Assert.Equal(frozenAt, game.Now);
        Assert.False(LabelShown(game));
        Assert.False(game.Menu.isCounting);
        Assert.True(game.Menu.continueButton!.ActiveSelf);

        game.Menu.Unpause();
        var (labels, resumedAfter) = WatchCountdown(game);
        Assert.Equal(new[] { "3", "2", "1" }, labels);
        // The fight resumes on the first frame at or after three seconds; the extra one and a half
        // frames allow for that rounding up to a frame.
        Assert.InRange(resumedAfter, 3f, 3f + 1.5f / Fps);
        Assert.False(LabelShown(game));
        Assert.False(game.Menu.continueButton.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    public void Opening_the_menu_reports_the_shop_only_when_it_opens_on_the_shop_tab(int tab, int shopEvents)
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        // The tab is chosen while the menu is still closed, so the later Open is what may report
        // the shop; tab 2 is the one that counts.
        game.Menu.ChangePanel(tab);
        int reported = 0;
        void Count(string name) { if (name == "shop pressed") reported++; }
        var analytics = game.Game.Analytics!;
        analytics.Reported += Count;
        game.Menu.Open();
        game.Step(10);
        // Moving to another tab once open changes nothing about what was reported.
        game.Menu.ChangePanel(tab == 1 ? 0 : 1);
        game.Step(10);
        analytics.Reported -= Count;
        Assert.Equal(shopEvents, reported);
    }

    [Fact]
    public void Changing_to_the_open_tab_leaves_it_open_and_only_its_caption_lit()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Menu.Open();
        game.Step(Fps / 2);
        game.Menu.ChangePanel(1);
        // The second call asks for the tab that is already opening. It must not start a fade that
        // closes the panel again, which is why two seconds pass before the check.
        game.Menu.ChangePanel(1);
        game.Step(2 * Fps);

        var panels = game.Menu.panels;
        Assert.Equal(4, panels.Length);
        for (int i = 0; i < panels.Length; i++)
        {
            bool open = i == 1;
            Assert.Equal(open, panels[i].isOpen);
            Assert.Equal(open, panels[i].canvasGroup!.GameObject.ActiveSelf);
            // The captions of closed tabs are dimmed to an alpha of 100/255, about 0.39, and the
            // open one is fully opaque.
            Assert.Equal(open ? 1f : 100f / 255f, panels[i].titleText!.Color.A, 4);
        }
        Assert.Equal(1f, panels[1].canvasGroup!.Alpha);
    }

    [Fact]
    public void The_blur_rises_to_exactly_ten_then_falls_to_zero_and_switches_off()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        var blur = game.Menu.blur!;
        Assert.False(blur.Enabled);

        game.Menu.Open();
        game.Step();
        Assert.True(blur.Enabled);
        // One frame after opening, the blur has begun but is still small, which shows that it
        // rises in steps and does not jump to its end value.
        Assert.InRange(blur.BlurSize, 0.01f, 1f);
        game.Until(() => blur.BlurSize >= 10f, Fps, "the blur to rise");
        // Further frames after the top is reached would reveal a rise that overshoots or keeps
        // going past 10.
        game.Step(10);
        Assert.Equal(10f, blur.BlurSize);

        game.Menu.Close();
        game.Step();
        Assert.True(blur.Enabled);
        Assert.InRange(blur.BlurSize, 9f, 9.99f);
        // Switching off is the end of the fall, so size and strength can be read at once and must
        // be exactly zero.
        game.Until(() => !blur.Enabled, Fps, "the blur to switch off");
        Assert.Equal(0f, blur.BlurSize);
        Assert.Equal(0f, blur.Strength);
    }

    [Fact]
    public void Escape_while_the_menu_is_open_closes_it_and_does_not_pause_the_run()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.Menu.Open();
        game.Step(Fps);
        // Escape has two meanings during a run. An open menu takes the key first, so this press
        // must close the menu and leave the time scale at 1.
        game.Host.PressKey(Key.Escape);
        game.Step();
        Assert.False(game.Menu.isOpen);
        Assert.False(game.Menu.isPaused);
        Assert.Equal(1f, TimeScale(game));

        // With the menu closed, the same key pauses as before.
        game.Host.PressKey(Key.Escape);
        game.Step();
        Assert.True(game.Menu.isPaused);
    }

    [Fact]
    public void With_keys_only_the_menu_opens_on_its_first_tab_and_a_switch_is_reached_and_flipped()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Menu.Open();
        game.Step(Fps);
        var ui = game.Host.Scene.Ui.Input;
        // The focus starts on the button that holds the first tab's caption, though no pointer or
        // key has been used yet.
        Assert.Same(game.Menu.panels[0].titleText!.Transform.Parent!.GameObject.GetComponent<Button>(), ui.Focused);

        // Four tabs and the close control come first, then the settings rows: sound is the sixth.
        for (int i = 0; i < 5; i++)
        {
            game.Host.PressKey(Key.Down);
            game.Step();
        }
        Assert.Equal("Sound", ui.Focused!.GameObject.Name);
        var audio = game.Game.Audio!;
        var played = new List<string>();
        // Sounds played so far are drained and thrown away, so the "tap" found later can only come
        // from the Enter press.
        RailFist.Engine.Audio.SoundHub.DrainPlayed(played);
        played.Clear();
        game.Host.PressKey(Key.Enter);
        game.Step(2);
        // The press answers with the interface's tap, heard before the switch silences the sounds.
        RailFist.Engine.Audio.SoundHub.DrainPlayed(played);
        Assert.Contains("tap", played);
        Assert.False(game.Switch(SaveKeys.ToggleSound).isOn);
        Assert.False(audio.settings!.Sound);
        // The default passed is true, so a false result proves that the switch really stored its
        // value.
        Assert.False(new TypedPrefs(game.Prefs).GetBool(SaveKeys.ToggleSound, true));
        Assert.True(audio.soundSource!.Mute);

        game.Host.PressKey(Key.Back);
        game.Step();
        Assert.False(game.Menu.isOpen);
    }

    [Fact]
    public void The_pause_screens_sound_switch_mirrors_the_settings_switch()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.Menu.Pause();
        game.Step(Fps);
        var ui = game.Host.Scene.Ui.Input;
        Assert.Equal("Continue", ui.Focused!.GameObject.Name);

        game.Host.PressKey(Key.Down);
        game.Step();
        Assert.Equal("Sound", ui.Focused!.GameObject.Name);
        // The switch on the pause screen is flipped here, yet the asserts read the settings switch
        // and the saved value, so both must follow it.
        game.Host.PressKey(Key.Confirm);
        game.Step(2);
        var sound = game.Switch(SaveKeys.ToggleSound);
        Assert.False(sound.isOn);
        Assert.Equal("关", sound.stateText!.Value);
        Assert.False(new TypedPrefs(game.Prefs).GetBool(SaveKeys.ToggleSound, true));

        // Now the other way round: the settings switch is flipped, and the label of the still
        // focused pause switch must change to 开.
        sound.OnToggle();
        game.Step(Fps / 2);
        var pauseLabel = ui.Focused.Transform.Find("State")!.GameObject.GetComponent<RailFist.Engine.UI.Label>()!;
        Assert.Equal("开", pauseLabel.Value);
    }

    /// <summary>The menu's window, its tab row and close control are whole on every window shape; on a wide one it keeps its size.</summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_menu_window_stays_on_the_screen(int width, int height)
    {
        using var game = new MatchHost();
        game.Host.SetScreenSize(width, height);
        game.WaitForTitle();
        game.Menu.Open();
        game.Step(Fps);

        // The window is looked for under each scene root, because the menu is not taken to hang
        // under a particular one.
        var window = game.Host.Scene.Roots.Select(root => root.Transform.FindDeep("Menu")?.Find("Window")).First(w => w != null)!
            .GameObject.GetComponent<RailFist.Engine.UI.RectTransform>()!;
        var r = window.ScreenRect;
        Assert.True(r.X >= 0f && r.XMax <= width && r.Y >= 0f && r.YMax <= height, $"the window {r} on a {width}x{height} screen");
        var c = window.Transform.FindDeep("Close")!.GameObject.GetComponent<RailFist.Engine.UI.RectTransform>()!.ScreenRect;
        Assert.True(c.X >= 0f && c.XMax <= width, $"the close control {c} on a {width}x{height} screen");
        // At 16:9 or wider the window must keep scale 1: 1920 * 9 equals 1080 * 16, so that shape
        // counts as wide. On narrower shapes only the fit is checked.
        if (width * 9 >= height * 16) Assert.Equal(1f, window.Transform.LocalScale.X);
    }
}

public class StatisticsPageTests
{
    /// <summary>
    /// Stat 1 is the belt, whose value is turned into a name, with 0 reading 无腰带. The other rows
    /// print the number followed by the suffix, so 1250 with "p" gives 1250p.
    /// </summary>
    [Theory]
    [InlineData(0, "最高分", "p", 1250, "1250p")]
    [InlineData(1, "腰带", "", 0, "无腰带")]
    [InlineData(1, "腰带", "", 3, "深黄腰带")]
    [InlineData(8, "灵魂收集", "s", 0, "0s")]
    [InlineData(2, "击杀敌人", "", 12000, "12000")]
    public void A_row_reads_the_value_with_its_suffix_or_the_belt_by_name(int id, string name, string suffix, int value, string shown) =>
        Assert.Equal(shown, RailFist.Game.Menus.MenuBuilder.FormatStat(new RailFist.Game.Story.Stat(id, name, suffix), value));
}
