using System.Diagnostics;
using System.Globalization;

namespace RailFist.Desktop.Hosting;

/// <summary>Counts frames by the wall clock after a one-second warm-up, and the longest gap between two, for the --fps-report line.</summary>
public sealed class FrameRateMeter
{
    readonly Stopwatch watch = new();
    int frames;
    TimeSpan last, longest;
    DateTime? firstFrameAt;

    /// <summary>From the process's start to the first frame drawn, in seconds (NaN before it).</summary>
    /// <remarks>The first frame only notes the time: the process's start is read when asked, which is slow the first time.</remarks>
    public double FirstFrameSeconds => firstFrameAt is DateTime at ? SecondsSinceProcessStart(at) : double.NaN;

    public void Frame(double sceneSeconds)
    {
        firstFrameAt ??= DateTime.Now;
        if (sceneSeconds < 1.0) return;
        if (!watch.IsRunning) { watch.Start(); return; }
        frames++;
        var now = watch.Elapsed;
        if (now - last > longest) longest = now - last;
        last = now;
    }

    public double FramesPerSecond => frames / Math.Max(1e-9, watch.Elapsed.TotalSeconds);

    /// <summary>The longest wall time between two frames: a stall (a wait on the disk, say) shows here.</summary>
    public double LongestFrameMilliseconds => longest.TotalMilliseconds;

    public string Report(int width, int height) =>
        "{\"framesPerSecond\": " + FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture) + ", \"frames\": " + frames
        + ", \"longestFrameMs\": " + LongestFrameMilliseconds.ToString("F1", CultureInfo.InvariantCulture)
        + ", \"firstFrameSeconds\": " + FirstFrameSeconds.ToString("F3", CultureInfo.InvariantCulture)
        + ", \"size\": \"" + width + "x" + height + "\"}";

    static double SecondsSinceProcessStart(DateTime at)
    {
        try { return (at - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (InvalidOperationException) { return double.NaN; }
    }
}
