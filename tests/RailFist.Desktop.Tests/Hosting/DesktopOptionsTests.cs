/*
 * Checks the limits that DesktopOptions.Parse sets on the command line and that
 * WindowSettings.Load sets on a stored window size. Parse answers a bad line with null and an
 * error text, and a good one with options and a null error. The two treat the same bad size
 * differently: 1280x10000 is refused as an option, but brought down to 1280x8192 when it comes
 * from the settings file. The settings test works in a temporary folder and deletes it at the end.
 */
using RailFist.Desktop.Hosting;

namespace RailFist.Desktop.Tests.Hosting;

/// <summary>Every bad value on the desktop program's command line is refused while parsing, with a line that says what is allowed.</summary>
public class DesktopOptionsTests
{
    /// <summary>
    /// Some cases are wrong only in combination: a screenshot at 5 can never be taken when the
    /// program exits at 3, and a stage option needs a test scene that uses it. A value out of range
    /// is reported as such even when the scene is missing too (--stage-day 2). NaN has a case of
    /// its own because it parses as a number and fails every comparison. In the --pref pair the
    /// first entry is good, so a later bad one must still be found.
    /// </summary>
    [Theory]
    [InlineData("--size 1280x10000", "--size takes WxH from 320x240 to 8192x8192, not '1280x10000'")]
    [InlineData("--size 200x200", "from 320x240 to 8192x8192")]
    [InlineData("--size big", "from 320x240 to 8192x8192, not 'big'")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--data-dir ", "--data-dir needs a folder, not an empty name")]
    [InlineData("--screenshot /tmp/x.png", "--screenshot needs --screenshot-at")]
    [InlineData("--screenshot-at 2", "--screenshot-at needs --screenshot PATH")]
    [InlineData("--screenshot-at 5 --screenshot /tmp/x.png --exit-at 3", "comes after --exit-at 3")]
    [InlineData("--exit-at -1", "--exit-at takes seconds")]
    [InlineData("--exit-at NaN", "--exit-at takes seconds")]
    [InlineData("--test-scene nosuch", "unknown test scene 'nosuch' (known: showcase, world-stage, match-stage, reward-stage, cue-stage, retry-stage)")]
    [InlineData("--test-scene world-stage --stage-weather fog", "unknown weather 'fog'")]
    [InlineData("--stage-day 2", "--stage-day takes a time of day from 0 to 1")]
    [InlineData("--stage-day 0.5", "--stage-day is for --test-scene world-stage or cue-stage")]
    [InlineData("--test-scene match-stage --stage-day 0.5", "--stage-day is for --test-scene world-stage or cue-stage")]
    [InlineData("--test-scene cue-stage --stage-weather rain", "--stage-weather is for --test-scene world-stage")]
    [InlineData("--pref coins=int:5 --pref tutorialIndex=int:abc", "'abc' is not an int")]
    [InlineData("--pref FirstStart=bool:maybe", "is not true or false")]
    [InlineData("--contact-sheet /tmp/x.png", "dotnet run --project tools/RailFist.Review -- --contact-sheet")]
    [InlineData("--record-audio", "--record-audio needs a file")]
    [InlineData("--record-audio ", "--record-audio needs a file, not an empty name")]
    [InlineData("--whatever", "unknown option: --whatever")]
    public void A_bad_value_is_refused_with_what_is_allowed(string line, string message)
    {
        // "--data-dir " stands for an empty argument.
        var args = line.EndsWith(' ') ? line.TrimEnd().Split(' ').Append("").ToArray() : line.Split(' ');
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.NotNull(error);
        // The expected text is a piece of the message, so the wording around it may change without
        // breaking the case.
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("showcase")]
    [InlineData("world-stage")]
    [InlineData("match-stage")]
    [InlineData("reward-stage")]
    [InlineData("cue-stage")]
    public void Every_test_scene_the_program_builds_is_taken(string name)
    {
        var options = DesktopOptions.Parse(new[] { "--test-scene", name }, out var error);
        Assert.Null(error);
        Assert.Equal(name, options!.TestScene);
    }

    /// <summary>
    /// Both ends of the range are allowed, so a comparison that leaves out its limit would fail
    /// here.
    /// </summary>
    [Theory]
    [InlineData("--size 320x240", 320, 240)]
    [InlineData("--size 8192x8192", 8192, 8192)]
    public void Sizes_at_the_limits_are_taken(string line, int width, int height)
    {
        var options = DesktopOptions.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal((width, height), options!.Size);
    }

    /// <summary>
    /// Each side is limited separately: 100000x100 becomes 8192x240, with no regard for the shape
    /// of the window, and a negative width becomes 320.
    /// </summary>
    [Theory]
    [InlineData(1280, 10000, 1280, 8192)]
    [InlineData(100000, 100, 8192, 240)]
    [InlineData(-5, 720, 320, 720)]
    [InlineData(1280, 720, 1280, 720)]
    public void A_stored_window_size_is_brought_inside_the_limits(int width, int height, int expectedWidth, int expectedHeight)
    {
        // A fresh name for every case keeps the settings file of one from being read by another.
        string dir = Path.Combine(Path.GetTempPath(), "railfist-winsize-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), $"{{\"Width\":{width},\"Height\":{height},\"Fullscreen\":false}}");
            var loaded = WindowSettings.Load(dir);
            Assert.Equal((expectedWidth, expectedHeight), (loaded.Width, loaded.Height));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
