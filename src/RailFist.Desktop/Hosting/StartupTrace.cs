using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// Where a launch spends its time before the first frame: each phase's end, in seconds from the
/// process's start, and work done on other threads with its own start and end. Printed once, at the
/// first frame, when the program runs with --startup-trace; until <see cref="Start"/> every call is free.
/// </summary>
public static class StartupTrace
{
    static Stopwatch? watch;
    static double processToWatch;
    static readonly List<(string Name, double Start, double End, bool Worker)> phases = new();
    static double lastMark;
    static bool printed;

    /// <summary>Starts tracing (the process's age so far is the first phase: the runtime's start and the options).</summary>
    public static void Start()
    {
        // The clock starts first: reading the process's start time is itself slow the first time.
        var started = Stopwatch.StartNew();
        processToWatch = ProcessAge();
        lastMark = processToWatch;
        watch = started;
    }

    /// <summary>Seconds from the process's start (the runtime's own start-up before Main included); 0 when not tracing.</summary>
    public static double Now => watch is { } w ? processToWatch + w.Elapsed.TotalSeconds : 0;

    /// <summary>Ends a phase of the main thread that began at the previous mark.</summary>
    public static void Mark(string name)
    {
        if (watch == null) return;
        double now = Now;
        lock (phases)
        {
            phases.Add((name, lastMark, now, false));
            lastMark = now;
        }
    }

    /// <summary>Ends a phase like <see cref="Mark"/>, only the first time it is reached (before the first frame).</summary>
    public static void MarkOnce(string name)
    {
        lock (phases)
            if (printed || phases.Exists(p => p.Name == name)) return;
        Mark(name);
    }

    /// <summary>Records work on another thread that ran from <paramref name="start"/> to now.</summary>
    public static void Worker(string name, double start)
    {
        if (watch == null) return;
        double now = Now;
        lock (phases) phases.Add((name, start, now, true));
    }

    /// <summary>The table so far: the main thread's phases, then the worker threads' work.</summary>
    public static string Table()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder("startup trace (seconds from process start):\n");
        text.Append(inv, $"  {"runtime start, Main, options",-34} {0.0,7:F3} {processToWatch,7:F3} {processToWatch * 1000,7:F0} ms\n");
        lock (phases)
        {
            foreach (var worker in new[] { false, true })
                foreach (var p in phases)
                    if (p.Worker == worker)
                        text.Append(inv, $"  {(worker ? "[worker] " : "") + p.Name,-34} {p.Start,7:F3} {p.End,7:F3} {(p.End - p.Start) * 1000,7:F0} ms\n");
        }
        return text.ToString();
    }

    /// <summary>Ends the last phase at the first frame and prints the table; later calls do nothing.</summary>
    public static void FirstFrame()
    {
        if (printed || watch == null) return;
        printed = true;
        Mark("first frame drawn");
        Console.Write(Table());
    }

    static double ProcessAge()
    {
        try { return Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds); }
        catch (InvalidOperationException) { return 0; }
    }
}
