/*
 * Starts the built desktop program as a child process, waits for it to end and returns its exit
 * code with its output. Tests check these first, then load the screenshot with ReadPng and sample
 * it with Pixel.
 */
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
}
