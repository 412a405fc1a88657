/*
 * Checks two things a player meets before any window opens: the message about a missing display,
 * and the scene names in the usage text. Both tests call static members and start no program, so
 * the display cases run the same on a machine with or without one.
 */
using RailFist.Desktop.Hosting;
using RailFist.Game.Tools;

namespace RailFist.Desktop.Tests.Hosting;

public class StartUpTests
{
    [Theory]
    [InlineData(null, null, null, true, true)]
    [InlineData("", "", "", true, true)]
    [InlineData(":0", null, null, true, false)]
    [InlineData(":77", null, null, true, true)]            // a DISPLAY whose X server does not answer
    [InlineData(":77", "wayland-0", null, true, false)]    // Wayland is there to draw on
    [InlineData(null, "wayland-0", null, true, false)]
    [InlineData(null, null, "offscreen", true, false)]  // SDL told to draw without a display
    [InlineData(":77", null, "offscreen", true, false)]
    [InlineData(null, null, null, false, false)]        // other systems have their own window server
    public void Without_a_display_the_program_says_so_in_one_line(string? display, string? wayland, string? sdlDriver, bool linux, bool missing)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = sdlDriver };
        // The last argument replaces the probe of the X server: only ":0" answers. So ":77" alone
        // counts as missing, while ":77" with a Wayland display or the offscreen driver does not.
        var line = DisplayCheck.Missing(k => env.GetValueOrDefault(k), linux, name => name == ":0");
        Assert.Equal(missing, line != null);
        if (line != null)
        {
            Assert.DoesNotContain('\n', line);
            Assert.Contains("no display", line);
        }
    }

    [Theory]
    [InlineData(ShowcaseScene.Name)]
    [InlineData(WorldStageScene.Name)]
    [InlineData(MatchStageScene.Name)]
    public void The_help_names_every_test_scene(string name)
    {
        // Single fails when no line, or more than one, describes the option, so each scene name
        // must stand on that one line.
        var line = DesktopOptions.Usage.Split('\n').Single(l => l.Contains("--test-scene NAME"));
        Assert.Contains(name, line);
    }
}
