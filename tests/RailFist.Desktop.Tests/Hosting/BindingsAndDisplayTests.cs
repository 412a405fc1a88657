/*
 * Checks the player's settings on the desktop: key and pad bindings, the stored window settings,
 * the frame cap and the display steps of the menu. The binding tests load an InputMapper with Use
 * and then ask Translate what the game receives. The settings tests write a JSON file into a
 * temporary folder, load it through WindowSettings and delete the folder afterwards. Tests that
 * expect a log line add a MemoryLogSink to the shared Log and remove it in a finally block, so it
 * does not stay for later tests.
 */
using RailFist.Desktop.Hosting;
using RailFist.Desktop.Input;
using RailFist.Engine.Logging;
using RailFist.Game.Save;
using Xunit;
using Buttons = Microsoft.Xna.Framework.Input.Buttons;
using EKey = RailFist.Engine.Input.Key;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace RailFist.Desktop.Tests.Hosting;

public class BindingsAndDisplayTests
{
    /// <summary>A keyboard key, the bindings in force, and what the game receives.</summary>
    [Theory]
    [InlineData(XKeys.A, "A,D,P,Enter", EKey.A)]
    [InlineData(XKeys.J, "J,D,P,Enter", EKey.A)]
    [InlineData(XKeys.A, "J,D,P,Enter", EKey.None)]
    [InlineData(XKeys.Left, "J,D,P,Enter", EKey.Left)]
    [InlineData(XKeys.Left, "A,Left,P,Enter", EKey.D)]
    [InlineData(XKeys.Space, "A,D,Space,Enter", EKey.P)]
    [InlineData(XKeys.Escape, "A,D,P,K", EKey.Escape)]
    [InlineData(XKeys.Enter, "A,D,P,K", EKey.None)]
    [InlineData(XKeys.K, "A,D,P,K", EKey.Enter)]
    public void A_key_arrives_as_its_bound_action_else_as_its_fixed_meaning(XKeys key, string keyboard, EKey expected)
    {
        var mapper = new InputMapper();
        // The four names are read by position and arrive as A, D, P and Enter. A default key that
        // is bound no longer to its action means nothing (A gives None once J replaces it), while
        // Left and Escape keep a fixed meaning unless a binding claims them, as Left does in the
        // second place, where it arrives as D.
        mapper.Use(keyboard.Split(','), InputBindings.PadDefaults);
        Assert.Equal(expected, mapper.Translate(key));
    }

    [Theory]
    [InlineData(Buttons.DPadLeft, "DPadLeft,DPadRight,Start,A", EKey.Left)]
    [InlineData(Buttons.X, "X,DPadRight,Start,A", EKey.Left)]
    [InlineData(Buttons.DPadLeft, "X,DPadRight,Start,A", EKey.None)]
    [InlineData(Buttons.LeftShoulder, "X,DPadRight,Start,A", EKey.Left)]
    [InlineData(Buttons.Y, "DPadLeft,DPadRight,Y,A", EKey.Escape)]
    [InlineData(Buttons.B, "DPadLeft,DPadRight,Start,B", EKey.Confirm)]
    public void A_pad_button_arrives_as_its_bound_action_else_as_its_fixed_meaning(Buttons button, string pad, EKey expected)
    {
        var mapper = new InputMapper();
        // The pad's four places arrive as Left, Right, Escape and Confirm. DPadLeft goes silent
        // when X takes its place, but LeftShoulder still means Left because that meaning is fixed.
        mapper.Use(InputBindings.KeyboardDefaults, pad.Split(','));
        Assert.Equal(expected, mapper.Translate(button));
    }

    [Fact]
    public void A_binding_that_names_no_key_or_button_falls_back_to_the_actions_default()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try { FallBack(); }
        finally { Log.RemoveSink(log); }
        // The message names the rejected word, the action and the key used instead, so a player
        // can find the bad entry.
        Assert.True(log.Contains("\"NoSuchKey\" is not a keyboard key; 暂停 uses P"));
    }

    static void FallBack()
    {
        Assert.Equal(XKeys.P, InputMapper.KeyOf("NoSuchKey", InputBindings.Pause));
        // "None" is a real member of the XNA Keys enum, so it would parse; it must still count as
        // no key, or the action could not be reached.
        Assert.Equal(XKeys.Enter, InputMapper.KeyOf("None", InputBindings.Confirm));
        Assert.Equal(Buttons.Start, InputMapper.ButtonOf("Wheel", InputBindings.Pause));
        var mapper = new InputMapper();
        // One bad name costs only its own place: "Bogus" falls back to A in the first, "Nope" to
        // DPadRight in the second.
        mapper.Use(["Bogus", "D", "P", "Enter"], ["DPadLeft", "Nope", "Start", "A"]);
        Assert.Equal(EKey.A, mapper.Translate(XKeys.A));
        Assert.Equal(EKey.Right, mapper.Translate(Buttons.DPadRight));
    }

    [Fact]
    public void Vertical_sync_and_the_frame_cap_survive_a_restart_and_a_file_without_them_reads_as_today()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            // A file that lacks both newer values must load with vertical sync on and a cap of 0,
            // and keep the values it does hold.
            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"Width\":1600,\"Height\":900,\"Fullscreen\":true}");
            var old = WindowSettings.Load(dir);
            Assert.Equal((true, 0, true), (old.VSync, old.FrameCap, old.Fullscreen));

            old.VSync = false;
            old.FrameCap = 144;
            old.Save(dir);
            var again = WindowSettings.Load(dir);
            Assert.Equal((false, 144, 1600, 900), (again.VSync, again.FrameCap, again.Width, again.Height));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each bad value is replaced alone: with a cap of -1 the cap reads as 0, but the valid VSync
    /// of false in the same file is kept. A cap of 50 is refused although it is a positive number.
    /// </summary>
    [Theory]
    [InlineData("{\"FrameCap\":50}", true, 0)]
    [InlineData("{\"FrameCap\":-1,\"VSync\":false}", false, 0)]
    [InlineData("{\"VSync\":\"yes\"}", true, 0)]
    public void A_broken_display_value_reads_as_the_default(string json, bool vsync, int cap)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), json);
            var log = new MemoryLogSink();
            Log.AddSink(log);
            WindowSettings s;
            try { s = WindowSettings.Load(dir); }
            finally { Log.RemoveSink(log); }
            Assert.Equal((vsync, cap), (s.VSync, s.FrameCap));
            Assert.True(log.Contains("window settings"), "the broken value is logged");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The data gives last before now, while WaitFor takes now first. At 60 frames a second with
    /// 0.01 s gone, 1/60 - 0.01, about 0.0067 s, is left to wait. A frame that is already late
    /// waits 0, never a negative time, and a cap of 0 means no wait.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0, 1.001, 0)]
    [InlineData(60, 1.0, 1.0, 1.0 / 60)]
    [InlineData(60, 1.0, 1.01, 1.0 / 60 - 0.01)]
    [InlineData(30, 1.0, 1.5, 0)]
    public void The_frame_cap_waits_for_the_rest_of_a_frames_share(int cap, double last, double now, double wait) =>
        Assert.Equal(wait, FrameCap.WaitFor(now, last, cap), 9);

    [Fact]
    public void The_menus_display_steps_go_round_its_offers()
    {
        var d = new DisplayOptions();
        // A step from full screen lands in a window, here at the offer above 1366x768.
        d.Take(fullscreen: true, 1366, 768, vsync: true, frameCap: 0);
        d.StepSize();
        Assert.Equal((false, 1600, 900), (d.Fullscreen, d.Width, d.Height));
        // From 2560x1440 the size wraps round to 1280x720, and from 144 the cap wraps to 0, then
        // goes on to 30.
        d.Take(false, 2560, 1440, true, 144);
        d.StepSize();
        Assert.Equal((1280, 720), (d.Width, d.Height));
        d.StepFrameCap();
        Assert.Equal(0, d.FrameCap);
        d.StepFrameCap();
        Assert.Equal(30, d.FrameCap);
    }

    [Theory]
    [InlineData("1 key J", EKey.None, "J")]
    [InlineData("1 key left", EKey.Left, "Left")]
    [InlineData("1 key Confirm", EKey.Confirm, "")]
    [InlineData("1 key Back", EKey.Back, "")]
    [InlineData("1 key Backspace", EKey.Backspace, "")]
    public void A_script_key_that_names_a_keyboard_key_is_pressed_through_the_bindings(string text, EKey key, string keyboard)
    {
        // A word can name a game key, a keyboard key or both, and Path carries the keyboard name
        // in its proper spelling: "left" gives Left twice, "J" has no game key. "Back" is also the
        // XNA name of the backspace key, but here it means the game's Back, so Path stays empty.
        var step = DesktopScript.Parse(text, out var error)!.Steps.Single();
        Assert.Null(error);
        Assert.Equal((key, keyboard), (step.Key, step.Path));
    }
}
