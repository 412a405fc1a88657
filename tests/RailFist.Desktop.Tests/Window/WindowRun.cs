using System.Diagnostics;
using StbImageSharp;

namespace RailFist.Desktop.Tests.Window;

/// <summary>Runs the real desktop program in a window (under Xvfb in the test run) and reads back its screenshot.</summary>
static class WindowRun
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "RailFist.Desktop.dll");

    public static (int Code, string Output) Run(TimeSpan timeout, params string[] args) => RunWith(new Dictionary<string, string>(), timeout, args);

    /// <summary>The same, with these environment variables set for the program.</summary>
    public static (int Code, string Output) RunWith(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] args)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window tests need a display: run them through scripts/test, which starts them under xvfb-run");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Added to the variables inherited from the test process, replacing those of the same
        // name.
        foreach (var (name, value) in environment) info.Environment[name] = value;
        info.ArgumentList.Add(Program);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both streams are read while the program runs; otherwise a full pipe would block it and
        // it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Takes child processes down too, so no window outlives a failed test.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the window did not exit within {timeout.TotalSeconds} s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public static ImageResult ReadPng(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>Pixel at (x, y) with y counted from the top.</summary>
    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        // Four bytes per pixel, as ReadPng asks for RGBA: at width 1280, pixel (2, 1) starts at
        // 5128.
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// Both pictures cut into a grid of 16 × 9 cells: how many cells along the top, bottom, left and
    /// right edges differ in their mean colour by more than <paramref name="tolerance"/> in a channel
    /// (pictures of one scene a moment apart differ little: a figure passing, never a blank band).
    /// </summary>
    public static (int Top, int Bottom, int Left, int Right) EdgeCellsUnlike(ImageResult a, ImageResult b, int tolerance = 64)
    {
        const int columns = 16, rows = 9;
        static (double, double, double) Mean(ImageResult image, int column, int row)
        {
            int x0 = column * image.Width / columns, x1 = (column + 1) * image.Width / columns;
            int y0 = row * image.Height / rows, y1 = (row + 1) * image.Height / rows;
            double r = 0, g = 0, bl = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var p = Pixel(image, x, y);
                    r += p.R; g += p.G; bl += p.B;
                }
            double n = (x1 - x0) * (y1 - y0);
            return (r / n, g / n, bl / n);
        }
        bool Unlike(int column, int row)
        {
            var (r1, g1, b1) = Mean(a, column, row);
            var (r2, g2, b2) = Mean(b, column, row);
            return Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > tolerance;
        }
        int top = 0, bottom = 0, left = 0, right = 0;
        for (int c = 0; c < columns; c++)
        {
            if (Unlike(c, 0)) top++;
            if (Unlike(c, rows - 1)) bottom++;
        }
        for (int r = 0; r < rows; r++)
        {
            if (Unlike(0, r)) left++;
            if (Unlike(columns - 1, r)) right++;
        }
        return (top, bottom, left, right);
    }
}
