/*
 * Tests the player options at three depths. Bare GameSettings objects over a MemoryPrefs cover
 * defaults, storage, rejected values and level steps; InputBindings.Bind and LightningBolt.Gentle
 * are called as plain functions; a MatchHost runs the game where audio, camera, menu rows or hit
 * flashes must respond. Hosted tests change settings through GameSettings.Current, the audio's
 * settings or a menu row, then read the effect, stepping frames where the game has to apply it.
 * The row tests call Open first to bring up the row's section, then find the row by object name.
 */
using RailFist.Engine.Input;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;
using RailFist.Game.World;

namespace RailFist.Game.Tests.Save;

/// <summary>The settings beyond the five switches: levels, the options for every player, the bindings.</summary>
public sealed class PlayerOptionsTests
{
    [Fact]
    public void Without_stored_values_the_new_settings_read_as_todays_game()
    {
        var s = new GameSettings(new TypedPrefs(new MemoryPrefs()));
        Assert.Equal((false, true, true), (s.ReduceFlashes, s.ScreenShake, s.PadRumble));
        Assert.Equal((100, 100, 100), (s.MusicVolume, s.SoundVolume, s.TextScale));
        Assert.Equal(InputBindings.KeyboardDefaults, s.Keyboard);
        Assert.Equal(InputBindings.PadDefaults, s.Pad);
    }

    [Fact]
    public void Every_new_setting_survives_a_restart()
    {
        var prefs = new MemoryPrefs();
        var s = new GameSettings(new TypedPrefs(prefs))
        {
            ReduceFlashes = true, ScreenShake = false, PadRumble = false, MusicVolume = 30, SoundVolume = 0, TextScale = 150,
        };
        s.Bind(pad: false, InputBindings.LeftStrike, "J");
        s.Bind(pad: true, InputBindings.Pause, "Y");

        // Only the store links this object to the first, so whatever it reads back must have been
        // written there.
        var again = new GameSettings(new TypedPrefs(prefs));
        Assert.Equal((true, false, false), (again.ReduceFlashes, again.ScreenShake, again.PadRumble));
        Assert.Equal((30, 0, 150), (again.MusicVolume, again.SoundVolume, again.TextScale));
        Assert.Equal(["J", "D", "P", "Enter"], again.Keyboard);
        Assert.Equal(["DPadLeft", "DPadRight", "Y", "A"], again.Pad);
    }

    /// <summary>A stored value a setting does not take, and what is read instead.</summary>
    public static TheoryData<string, Action<IPrefs>, Func<GameSettings, object>, object> Broken => new()
    {
        { "a switch stored as 7", p => p.SetInt(SaveKeys.ScreenShake, 7), s => s.ScreenShake, true },
        { "a switch stored as text", p => p.SetString(SaveKeys.ReduceFlashes, "yes"), s => s.ReduceFlashes, false },
        { "a volume over 100", p => p.SetInt(SaveKeys.MusicVolume, 250), s => s.MusicVolume, 100 },
        { "a negative volume", p => p.SetInt(SaveKeys.SoundVolume, -5), s => s.SoundVolume, 100 },
        { "a text size not offered", p => p.SetInt(SaveKeys.TextScale, 130), s => s.TextScale, 100 },
        { "a text size stored as text", p => p.SetString(SaveKeys.TextScale, "big"), s => s.TextScale, 100 },
        { "a volume stored as text", p => p.SetString(SaveKeys.SoundVolume, "loud"), s => s.SoundVolume, 100 },
        { "bindings that are not an array", p => p.SetString(SaveKeys.KeyBindings, "J,K"), s => string.Join(",", s.Keyboard), "A,D,P,Enter" },
        { "too few bindings", p => new TypedPrefs(p).SetStringArray(SaveKeys.KeyBindings, ["J", "K"]), s => string.Join(",", s.Keyboard), "A,D,P,Enter" },
        { "one key bound twice", p => new TypedPrefs(p).SetStringArray(SaveKeys.PadBindings, ["A", "A", "Start", "B"]), s => string.Join(",", s.Pad), "DPadLeft,DPadRight,Start,A" },
    };

    /// <summary>
    /// A bad value falls back to the default, not to the nearest allowed one: a stored volume of -5
    /// reads as 100, not 0. Bindings are dropped as a whole: A, A, Start, B gives the full pad
    /// defaults back, although Start and B were usable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_stored_value_reads_as_the_default_and_is_logged(string what, Action<IPrefs> store, Func<GameSettings, object> read, object expected)
    {
        var prefs = new MemoryPrefs();
        store(prefs);
        // Opened before GameSettings is built, so a message logged while loading is caught as well
        // as one logged on reading.
        using var log = new LogCapture();
        var s = new GameSettings(new TypedPrefs(prefs));
        Assert.True(expected.Equals(read(s)), what);
        Assert.True(log.Contains("stored settings"), what);
    }

    /// <summary>
    /// Blood is on by default, so reading 7 as off shows that these switches do not fall back as
    /// the newer ones do, where ScreenShake stored as 7 reads as its default.
    /// </summary>
    [Fact]
    public void The_first_five_switches_keep_their_encoding_where_only_a_stored_1_is_on()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.ToggleBlood, 7);
        Assert.False(new GameSettings(new TypedPrefs(prefs)).Blood);
    }

    /// <summary>
    /// Slots are left strike, right strike, pause and a fourth action. Binding D to slot 0 takes it
    /// from slot 1, which receives the old A: D, A, P, Enter. A free key such as J just replaces A,
    /// and an action's own key changes nothing. The swap keeps keys unique, which loading requires
    /// of a stored list.
    /// </summary>
    [Theory]
    [InlineData(0, "J", "J,D,P,Enter")]
    [InlineData(0, "D", "D,A,P,Enter")]
    [InlineData(3, "P", "A,D,Enter,P")]
    [InlineData(1, "D", "A,D,P,Enter")]
    public void Binding_a_key_another_action_has_swaps_the_two(int action, string key, string expected) =>
        Assert.Equal(expected, string.Join(",", InputBindings.Bind(InputBindings.KeyboardDefaults, action, key)));

    [Fact]
    public void Levels_step_round_and_a_volume_is_kept_inside_0_to_100()
    {
        var s = new GameSettings(new TypedPrefs(new MemoryPrefs()));
        s.StepLevel(SaveKeys.MusicVolume);
        Assert.Equal(0, s.MusicVolume);
        s.MusicVolume = 35;
        // A value between steps goes to the next multiple of ten, so 35 becomes 40 and not 45.
        s.StepLevel(SaveKeys.MusicVolume);
        Assert.Equal(40, s.MusicVolume);
        s.SoundVolume = 140;
        Assert.Equal(100, s.SoundVolume);
        // Text size goes 100, 125, 150 and then wraps to 100.
        s.StepLevel(SaveKeys.TextScale);
        s.StepLevel(SaveKeys.TextScale);
        Assert.Equal(150, s.TextScale);
        s.StepLevel(SaveKeys.TextScale);
        Assert.Equal(100, s.TextScale);
    }

    [Fact]
    public void The_volumes_scale_the_sources_own_volumes()
    {
        using var game = new MatchHost();
        game.Step(2);
        var audio = game.Game.Audio!;
        float music = audio.mainBackgroundMusic!.Volume, sound = audio.soundSource!.Volume;
        audio.settings!.MusicVolume = 50;
        audio.settings.SoundVolume = 0;
        game.Step(2);
        Assert.Equal(music * 0.5f, audio.mainBackgroundMusic.Volume, 4);
        Assert.Equal(0f, audio.soundSource.Volume);
        // Going back to 100 must restore the first volume. If the factor were applied to the
        // current volume instead of the source's own, it would stay at half.
        audio.settings.MusicVolume = 100;
        game.Step(2);
        Assert.Equal(music, audio.mainBackgroundMusic.Volume, 4);
        // Had the source been silent from the start, the zero above would prove nothing.
        Assert.True(sound > 0f);
    }

    [Fact]
    public void With_screen_shake_off_a_blow_on_the_fighter_does_not_shake_the_camera()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        GameSettings.Current!.ScreenShake = false;
        var follower = game.Match.Shaker!;
        game.Match.Shake();
        game.Match.ShakePreset();
        Assert.False(follower.IsShaking);
        // The same call must shake once the option is on, or the check above could pass with a
        // shaker that never moves.
        GameSettings.Current.ScreenShake = true;
        game.Match.Shake();
        Assert.True(follower.IsShaking);
    }

    [Fact]
    public void With_reduced_flashes_a_bolt_is_one_dim_pulse()
    {
        for (float x = 0f; x < 1f; x += 0.01f)
            Assert.InRange(LightningBolt.Gentle(x), 0f, GameSettings.ReducedFlash + 1e-5f);
        // Rising then falling once: no dip and second flash as in the full flicker.
        int turns = 0;
        float last = LightningBolt.Gentle(0f), dir = 0f;
        for (float x = 0.01f; x < 1f; x += 0.01f)
        {
            float v = LightningBolt.Gentle(x), d = MathF.Sign(v - last);
            // The direction starts at 0, so the first rise counts as a turn: up and down gives 2,
            // a second flash would give 4. Equal samples have sign 0 and are skipped, so a flat
            // stretch adds no turn.
            if (d != 0f && d != dir) { turns++; dir = d; }
            last = v;
        }
        Assert.Equal(2, turns);
    }
}

/// <summary>The settings tab's rows, pressed with keys as a player would.</summary>
public sealed class SettingsTabTests
{
    /// <summary>
    /// Looks through inactive objects too, and Single fails on a missing or doubled name.
    /// </summary>
    static SettingsPage.SettingRow Row(MatchHost game, string name)
    {
        var all = new List<SettingsPage.SettingRow>();
        foreach (var root in game.Host.Scene.Roots) root.GetComponentsInChildren(all, includeInactive: true);
        return all.Single(r => r.GameObject.Name == name);
    }

    [Fact]
    public void The_text_size_row_enlarges_the_text_at_once_and_a_restart_keeps_it()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        using (var game = new MatchHost(prefs))
        {
            Open(game, "Display");
            Assert.Equal(1f, game.Host.Scene.Ui.TextScale);
            var caption = Row(game, "TextScale").GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
            float plain = caption.DrawnSize;
            Row(game, "TextScale").Submit();
            game.Step();
            Assert.Equal(1.25f, game.Host.Scene.Ui.TextScale);
            Assert.Equal(plain * 1.25f, caption.DrawnSize, 3);
            Row(game, "TextScale").Submit();
            game.Step();
            Assert.Equal("150 %", Row(game, "TextScale").GameObject.Transform.Find("State")!.GameObject.GetComponent<Label>()!.Value);
        }
        // The menu stays closed in this host, so the 1.5 has to come from the stored value at
        // startup.
        using var again = new MatchHost(prefs);
        again.WaitForTitle();
        Assert.Equal(1.5f, again.Host.Scene.Ui.TextScale);
    }

    /// <summary>
    /// The section is the end of a button's name, so "Keys" presses "SectionKeys". The frames after
    /// opening give the menu time before the press, and the last two let the section come up.
    /// </summary>
    static void Open(MatchHost game, string section)
    {
        game.WaitForTitle();
        game.Menu.Open();
        game.Step(MatchHost.Fps);
        var all = new List<Button>();
        foreach (var root in game.Host.Scene.Roots) root.GetComponentsInChildren(all, includeInactive: true);
        all.Single(b => b.GameObject.Name == "Section" + section).Press();
        game.Step(2);
    }

    [Fact]
    public void A_keyboard_row_binds_the_next_key_and_gives_up_on_escape()
    {
        using var game = new MatchHost();
        Open(game, "Keys");
        var row = Row(game, "Key0");
        var ui = game.Host.Scene.Ui.Input;
        ui.Focused = row;
        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.True(row.Listening);
        Assert.Equal(SettingsPage.SettingRow.WaitKeyText, row.GameObject.Transform.Find("State")!.GameObject.GetComponent<Label>()!.Value);

        // The key that binds moves nothing: the focus stays, the menu stays open.
        game.Host.PressRawKey("D");
        game.Host.PressKey(Key.D);
        game.Step(2);
        Assert.False(row.Listening);
        Assert.Same(row, ui.Focused);
        // D belonged to slot 1, so slot 1 takes over the A that slot 0 gives up.
        Assert.Equal(["D", "A", "P", "Enter"], GameSettings.Current!.Keyboard);
        Assert.Equal(["D", "A", "P", "Enter"], new TypedPrefs(game.Prefs).GetStringArray(SaveKeys.KeyBindings));

        game.Host.PressKey(Key.Enter);
        game.Step();
        game.Host.PressRawKey("Escape");
        game.Host.PressKey(Key.Escape);
        game.Step(2);
        Assert.False(row.Listening);
        // While a row listens, Escape ends only the listening and does not close the menu.
        Assert.True(game.Menu.isOpen);
        Assert.Equal("D", GameSettings.Current.Keyboard[0]);
    }

    [Fact]
    public void A_pad_row_binds_a_button_and_the_reset_brings_the_defaults_back()
    {
        using var game = new MatchHost();
        Open(game, "Keys");
        // The number in the row's name is the action's index, here that of InputBindings.Pause.
        var row = Row(game, "Button2");
        game.Host.Scene.Ui.Input.Focused = row;
        game.Host.PressKey(Key.Confirm);
        game.Step();
        // A key on the keyboard does not bind a pad row.
        game.Host.PressRawKey("K");
        game.Step();
        Assert.True(row.Listening);
        game.Host.PressRawButton("Y");
        game.Step(2);
        Assert.Equal("Y", GameSettings.Current!.Pad[InputBindings.Pause]);

        GameSettings.Current.ResetBindings();
        Assert.Equal(InputBindings.PadDefaults, GameSettings.Current.Pad);
        // The reset also writes the default list to the store, so a later load does not bring Y
        // back.
        Assert.Equal(InputBindings.PadDefaults, new TypedPrefs(game.Prefs).GetStringArray(SaveKeys.PadBindings));
    }

    [Fact]
    public void A_focused_volume_row_steps_with_left_and_right_and_the_press_wraps()
    {
        using var game = new MatchHost();
        Open(game, "General");
        var row = Row(game, "MusicVolume");
        game.Host.Scene.Ui.Input.Focused = row;
        game.Host.PressKey(Key.Left);
        game.Step();
        Assert.Equal(90, GameSettings.Current!.MusicVolume);
        game.Host.PressKey(Key.Right);
        game.Step();
        // Left took 100 to 90 and Right brought it back, so this press starts at 100 and wraps to
        // 0.
        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.Equal(0, GameSettings.Current.MusicVolume);
        // The fallback of -1 keeps a missing key from passing as a stored 0.
        Assert.Equal(0, game.Prefs.GetInt(SaveKeys.MusicVolume, -1));
    }

    [Fact]
    public void The_title_hint_names_the_bound_keys_and_the_pads_after_pad_input()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        var hints = new List<KeyHint>();
        foreach (var root in game.Host.Scene.Roots) root.GetComponentsInChildren(hints, includeInactive: true);
        var hint = hints.First(h => h.label!.GameObject.Name == "Hint");
        game.Step();
        Assert.Equal("点击屏幕左右两侧出拳 · A / D", hint.label!.Value);
        // No restart or menu visit follows: the hint has to pick up the new key within a single
        // step.
        GameSettings.Current!.Bind(pad: false, InputBindings.RightStrike, "L");
        game.Step();
        Assert.Equal("点击屏幕左右两侧出拳 · A / L", hint.label.Value);
        // Set directly in place of real pad input; the hint then names the pad's bindings, and the
        // L bound above no longer shows.
        GameSettings.Current.PadLastUsed = true;
        game.Step();
        Assert.Equal("点击屏幕左右两侧出拳 · 十字键← / 十字键→", hint.label.Value);
    }
}

/// <summary>The hit flash with and without reduced flashes: two blows a fifth of a second apart.</summary>
public sealed class ReducedHitFlashTests
{
    [Theory]
    [InlineData(false, true, 1f)]
    [InlineData(true, false, GameSettings.ReducedFlash)]
    public void A_second_blow_soon_after_flashes_only_without_reduced_flashes(bool reduce, bool secondFlashes, float brightest)
    {
        using var game = new MatchHost();
        game.Step(2);
        GameSettings.Current!.ReduceFlashes = reduce;
        var impacts = new List<HitImpact>();
        foreach (var root in game.Host.Scene.Roots) root.GetComponentsInChildren(impacts, includeInactive: true);
        // Two separate impacts, because the limit on reduced flashes spans them: a flash on one
        // holds back the other.
        var (a, b) = (impacts[0], impacts[1]);
        a.Play(System.Numerics.Vector2.UnitX);
        Assert.True(a.Flashing);
        Assert.Equal(brightest, a.flash!.Color.A, 3);
        game.Step(12);
        b.Play(System.Numerics.Vector2.UnitX);
        Assert.Equal(secondFlashes, b.Flashing);
        // Now 24 frames after the first flash but only 12 after the held-back blow. Flashing here
        // shows that the wait runs from the last flash shown, and that a suppressed blow does not
        // restart it.
        game.Step(12);
        b.Play(System.Numerics.Vector2.UnitX);
        Assert.True(b.Flashing);
    }
}
