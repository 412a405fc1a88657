using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;
using RailFist.Game.Tools;
using StbImageSharp;

namespace RailFist.Desktop.Tests.Window;

public class ShowcaseWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-window-" + Guid.NewGuid().ToString("N"));

    const double shotAt = 1.5;

    /// <summary>Where a world point of the showcase lands on a 1280×720 screen at the moment of the shot, from the same scene run headless.</summary>
    static Vector2 ScreenOf(Vector3 world)
    {
        using var host = new HeadlessHost(ShowcaseScene.Build, new HeadlessOptions { ScreenWidth = 1280, ScreenHeight = 720, Prefs = new MemoryPrefs() });
        host.StepSecondsOf((float)shotAt);
        var p = host.Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, 720 - p.Y);
    }

    static int Luma((int R, int G, int B) c) => (c.R * 3 + c.G * 6 + c.B) / 10;

    [Fact]
    public void The_window_draws_the_scene_and_its_screenshot_shows_it()
    {
        string shot = Path.Combine(dir, "shot.png");
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(90), "--data-dir", dir, "--test-scene", "showcase", "--size", "1280x720",
            "--screenshot-at", shotAt.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--exit-at", "2", "--fps-report");
        Assert.True(code == 0, output);
        // The software rasteriser here fills each frame while the next is laid out: the screenshot is of a frame drawn that way.
        Assert.Contains("each laid out while the last was filled", output);
        var image = WindowRun.ReadPng(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Not blank: the frame holds many different colours.
        var seen = new HashSet<int>();
        for (int y = 0; y < 720; y += 9) for (int x = 0; x < 1280; x += 11) { var c = WindowRun.Pixel(image, x, y); seen.Add(c.R << 16 | c.G << 8 | c.B); }
        Assert.True(seen.Count > 200, $"only {seen.Count} colours in the frame");

        // The sky: darker and bluer at the top than near the horizon.
        var top = WindowRun.Pixel(image, 20, 5);
        var low = WindowRun.Pixel(image, 1000, 330);
        Assert.True(Luma(top) + 30 < Luma(low), $"sky top {top} should be darker than near the horizon {low}");
        Assert.True(low.R > low.B + 60, $"the dusk horizon {low} should be warm");

        // The fighter and the enemy: near-black silhouettes where the camera puts them.
        foreach (var feet in new[] { ShowcaseScene.FighterPosition, ShowcaseScene.EnemyPosition })
        {
            var body = ScreenOf(feet + new Vector3(0f, 1.0f, 0f));
            var darkest = Darkest(image, (int)body.X, (int)body.Y, 6);
            Assert.True(Luma(darkest) < 40, $"no silhouette at {body}: darkest {darkest}");
        }

        // The flat marker in its known colour, bottom right (UI, not fogged).
        var marker = WindowRun.Pixel(image, 1280 - 40 - 40, 720 - 40 - 40);
        Assert.True(Math.Abs(marker.R - 0x2F) < 6 && Math.Abs(marker.G - 0x6F) < 6 && Math.Abs(marker.B - 0xD6) < 6, $"marker {marker}");

        // The dialog panel at half opacity: darker than the sky beside it, yet the sky shows through.
        var inside = WindowRun.Pixel(image, 400, 60);
        var outside = WindowRun.Pixel(image, 300, 60);
        Assert.True(Luma(inside) < Luma(outside) - 15, $"panel {inside} vs sky {outside}");
        Assert.True(Luma(inside) > 45, $"panel {inside} looks opaque");

        // The highlighted word: green-yellow pixels inside the panel.
        int green = 0;
        for (int y = 70; y < 140; y++) for (int x = 420; x < 860; x++) { var c = WindowRun.Pixel(image, x, y); if (c.G >= c.R && c.G > c.B + 50) green++; }
        Assert.True(green > 100, $"highlight pixels: {green}");
    }

    static (int R, int G, int B) Darkest(ImageResult image, int cx, int cy, int radius)
    {
        var best = (R: 255, G: 255, B: 255);
        for (int y = Math.Max(0, cy - radius); y <= Math.Min(image.Height - 1, cy + radius); y++)
            for (int x = Math.Max(0, cx - radius); x <= Math.Min(image.Width - 1, cx + radius); x++)
            {
                var c = WindowRun.Pixel(image, x, y);
                if (Luma(c) < Luma(best)) best = c;
            }
        return best;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
