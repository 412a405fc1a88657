using System.Diagnostics;
using System.Globalization;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// Counts frames by the wall clock after a one-second warm-up, the longest gap between two, and the
/// processor time the whole process (the software rasteriser's threads too) spent per frame, for the
/// --fps-report line. The processor time hardly moves when other work shares the machine, so it
/// tells two builds apart where the frame rate is too noisy to.
/// </summary>
public sealed class FrameRateMeter
{
    readonly Stopwatch watch = new();
    int frames;
    TimeSpan last, longest;
    DateTime? firstFrameAt;
    TimeSpan cpuAtStart;

    /// <summary>From the process's start to the first frame drawn, in seconds (NaN before it).</summary>
    /// <remarks>The first frame only notes the time: the process's start is read when asked, which is slow the first time.</remarks>
    public double FirstFrameSeconds => firstFrameAt is DateTime at ? SecondsSinceProcessStart(at) : double.NaN;

    public void Frame(double sceneSeconds)
    {
        firstFrameAt ??= DateTime.Now;
        if (sceneSeconds < 1.0) return;
        if (!watch.IsRunning) { cpuAtStart = ProcessorTime(); watch.Start(); return; }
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
        + ", \"cpuMsPerFrame\": " + Number(CpuMillisecondsPerFrame(), "F2")
        + ", \"firstFrameSeconds\": " + Number(FirstFrameSeconds, "F3")
        + ", \"size\": \"" + width + "x" + height + "\"}";

    /// <summary>The processor time of every thread of the process per counted frame, in milliseconds (NaN before two frames).</summary>
    public double CpuMillisecondsPerFrame() =>
        frames > 0 && watch.IsRunning ? (ProcessorTime() - cpuAtStart).TotalMilliseconds / frames : double.NaN;

    static string Number(double value, string format) =>
        double.IsFinite(value) ? value.ToString(format, CultureInfo.InvariantCulture) : "null";

    static TimeSpan ProcessorTime()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime;
        }
        catch (InvalidOperationException) { return TimeSpan.Zero; }
        catch (NotSupportedException) { return TimeSpan.Zero; }
    }

    static double SecondsSinceProcessStart(DateTime at)
    {
        try { return (at - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (InvalidOperationException) { return double.NaN; }
    }
}
