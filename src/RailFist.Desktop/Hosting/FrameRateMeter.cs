using System.Diagnostics;
using System.Globalization;

namespace RailFist.Desktop.Hosting;

/// <summary>Counts frames by the wall clock after a one-second warm-up, for the --fps-report line.</summary>
public sealed class FrameRateMeter
{
    readonly Stopwatch watch = new();
    int frames;

    public void Frame(double sceneSeconds)
    {
        if (sceneSeconds < 1.0) return;
        if (!watch.IsRunning) { watch.Start(); return; }
        frames++;
    }

    public double FramesPerSecond => frames / Math.Max(1e-9, watch.Elapsed.TotalSeconds);

    public string Report(int width, int height) =>
        "{\"framesPerSecond\": " + FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture) + ", \"frames\": " + frames
        + ", \"size\": \"" + width + "x" + height + "\"}";
}
