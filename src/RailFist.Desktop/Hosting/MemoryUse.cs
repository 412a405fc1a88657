using System.Diagnostics;
using System.Globalization;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// What the process holds in memory, for the log, and the one collection after the launch that hands
/// back what loading left behind: the pictures' pixels, once their copies sit on the device and the
/// picture cache is written, are large arrays the collector would otherwise keep for reuse all session.
/// </summary>
public static class MemoryUse
{
    /// <summary>The process's resident memory now and at its peak, in bytes (the working set where /proc is not there).</summary>
    public static (long Resident, long Peak) Resident()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                long resident = -1, peak = -1;
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident = Kilobytes(line);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line);
                }
                if (resident >= 0 && peak >= 0) return (resident, peak);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64, self.PeakWorkingSet64);
    }

    /// <summary>The number of kilobytes on a /proc status line ("VmRSS:   1234 kB"), in bytes; -1 when there is none.</summary>
    internal static long Kilobytes(string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return words.Length >= 2 && long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : -1;
    }

    /// <summary>One line: resident memory now and at peak, the managed heap and what the collector has committed for it.</summary>
    public static string Report()
    {
        var (resident, peak) = Resident();
        var gc = GC.GetGCMemoryInfo();
        return $"memory: resident {MiB(resident)} MiB (peak {MiB(peak)} MiB), managed heap {MiB(gc.HeapSizeBytes)} MiB ({MiB(gc.TotalCommittedBytes)} MiB committed)";
    }

    static string MiB(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>A full, compacting collection that gives the memory it frees back to the system at once.</summary>
    public static void Collect() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>
    /// <see cref="Collect"/> once loading is over, then a log
    /// line of what is left. Once, after the first frame and the picture cache's write: it stops the
    /// game's threads for a few milliseconds.
    /// </summary>
    public static void TrimAfterLoad()
    {
        var watch = Stopwatch.StartNew();
        Collect();
        Log.Info($"{Report()} after loading (collected in {watch.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms)");
    }
}
