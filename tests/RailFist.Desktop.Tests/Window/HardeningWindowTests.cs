/*
 * Starts the real program through WindowRun and judges it by exit code, output, screenshots and
 * the files it leaves. Each test has its own data folder, prepared before the launch with a
 * remembered window size, a held lock or a first run's cache. The tests need a display that
 * answers; one of them checks that first and then points the program at a display that does not.
 */
using RailFist.Desktop.Hosting;
using RailFist.Engine.Storage;

namespace RailFist.Desktop.Tests.Window;

/// <summary>The real program with a remembered window too tall for the text atlas, and on a data folder another copy holds.</summary>
public class HardeningWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-hard-" + Guid.NewGuid().ToString("N"));

    public HardeningWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_remembered_window_ten_thousand_pixels_tall_opens_at_the_largest_size_and_draws()
    {
        // The height is above the 8192 expected below while the width is within it, so only the
        // height may change.
        File.WriteAllText(Path.Combine(dir, WindowSettings.FileName), "{\"Width\":1280,\"Height\":10000,\"Fullscreen\":false}");
        string shot = Path.Combine(dir, "tall.png");
        // The exit comes a second after the screenshot, which leaves time for the picture to be
        // taken and written.
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(120), "--data-dir", dir,
            "--pref", "tutorialIndex=int:5", "--pref", "FirstStart=int:0", "--screenshot-at", "2", "--screenshot", shot, "--exit-at", "3");
        Assert.True(code == 0, output);
        Assert.DoesNotContain("atlas", output);
        Assert.Contains("using 1280x8192", output);
        var image = WindowRun.ReadPng(shot);
        Assert.Equal((1280, 8192), (image.Width, image.Height));
        // The title's text is drawn somewhere in the top third: bright pixels over the dark scene.
        int bright = 0;
        // Every eighth pixel each way over the top 2730 rows gives 342 x 160 = 54,720 samples. A
        // sum above 600 of 765 means an average above 200 per channel.
        for (int y = 0; y < image.Height / 3; y += 8)
            for (int x = 0; x < image.Width; x += 8)
            {
                var (r, g, b) = WindowRun.Pixel(image, x, y);
                if (r + g + b > 600) bright++;
            }
        Assert.True(bright > 100, $"only {bright} bright samples");
    }

    [Theory]
    // F11 in a window, and back; started fullscreen, F11 to the window.
    [InlineData("--windowed", "2 key F11; 3.5 shot {full}; 4 key F11; 5.5 shot {back}; 6 exit")]
    [InlineData("--fullscreen", "2.5 shot {full}; 3 key F11; 4.5 shot {back}; 5 exit")]
    public void Going_fullscreen_and_back_to_the_window_keeps_the_game_running_at_each_size(string start, string script)
    {
        string full = Path.Combine(dir, "full.png"), back = Path.Combine(dir, "back.png");
        // The attributes cannot know this test's temporary folder, so the two paths are put into
        // the script here.
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(120), "--data-dir", dir, start, "--size", "1024x576",
            "--pref", "tutorialIndex=int:5", "--pref", "FirstStart=int:0",
            "--script", script.Replace("{full}", full).Replace("{back}", back));
        Assert.True(code == 0, output);
        var windowed = WindowRun.ReadPng(back);
        Assert.Equal((1024, 576), (windowed.Width, windowed.Height));
        var fullscreen = WindowRun.ReadPng(full);
        // The screen's size is not known here, only that it must differ from the window's; a
        // screen of exactly 1024x576 would fail.
        Assert.NotEqual((1024, 576), (fullscreen.Width, fullscreen.Height));
        // The fullscreen frame is the windowed one made bigger (the same shape here): along every edge it
        // shows what the window shows, not a corner of the picture and the rest left unpainted.
        Assert.Equal((0, 0, 0, 0), WindowRun.EdgeCellsUnlike(windowed, fullscreen));
    }

    [Fact]
    public void A_data_folder_in_use_by_another_copy_stops_the_program_with_that_message()
    {
        // Stays open while the second copy runs, which is what holds the folder. It is closed at
        // the end of the method, before Dispose deletes the folder.
        using var first = Assert.IsType<SqlitePrefs>(SqlitePrefs.Open(dir));
        first.SetInt("coins", 7);
        string log = Path.Combine(dir, "railfist.log");
        // Known content, so the comparison below shows whether the refused copy truncated or added
        // to the log.
        File.WriteAllText(log, "the first copy's log\n");

        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--exit-at", "1");

        Assert.Equal(1, code);
        // One line of our own, not the system's word on the lock file before it.
        Assert.Contains($"RailFist: the data folder {dir} is in use by another copy of the game; close that one, or pass --data-dir DIR", output);
        Assert.DoesNotContain("being used by another process", output);
        Assert.DoesNotContain("data folder lock", output);
        Assert.Equal("the first copy's log\n", File.ReadAllText(log));
        // The first copy can still read its value after the second was turned away.
        Assert.Equal(7, first.GetInt("coins"));
    }

    [Fact]
    public void A_display_that_names_no_x_server_stops_the_program_with_one_line()
    {
        // Checked first, because with no working display the program would stop whatever DISPLAY
        // it was given and the test would prove nothing about \":77\".
        Assert.True(DisplayCheck.XServerAnswers(Environment.GetEnvironmentVariable("DISPLAY")!), "the test's own display answers");
        var (code, output) = WindowRun.RunWith(new Dictionary<string, string> { ["DISPLAY"] = ":77" }, TimeSpan.FromSeconds(60),
            "--data-dir", dir, "--exit-at", "1");
        Assert.Equal(1, code);
        // Compares the whole trimmed output, so any further line, such as one from a library,
        // fails as well.
        Assert.Equal("RailFist: no display (no X server answers at DISPLAY=\":77\"); start it from a desktop session, or run scripts/play, which uses xvfb-run", output.Trim());
        Assert.False(File.Exists(Path.Combine(dir, "settings.db")), "nothing is started without a display");
    }

    [Fact]
    public void A_second_launch_says_its_pictures_came_from_the_cache_and_a_quoted_shot_path_keeps_its_space()
    {
        // This run fills the picture cache in the data folder; the second has to use the same
        // folder to find it.
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--exit-at", "1.5");
        Assert.True(code == 0, output);
        // Nothing here creates "my shots", so the program has to make the folder. Without the
        // quotes in the script, the spaces would split the path.
        string shot = Path.Combine(dir, "my shots", "title 1.png");
        (code, output) = WindowRun.Run(TimeSpan.FromSeconds(60), "--data-dir", dir, "--script", $"1 shot \"{shot}\"; 1.5 exit");
        Assert.True(code == 0, output);
        Assert.Contains("picture cache: all", output);
        Assert.DoesNotContain("pictures drawn", output);
        Assert.True(File.Exists(shot), output);
    }
}
