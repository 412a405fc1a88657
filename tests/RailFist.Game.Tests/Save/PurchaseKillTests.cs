using System.Diagnostics;
using System.Globalization;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Save;

/// <summary>Runs only where strace can trace a child (it injects the kills); says why otherwise.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (PurchaseKillTests.WhyNoStrace is { } why) Skip = why;
    }
}

/// <summary>A table of cases that runs only where strace can trace a child; says why otherwise.</summary>
public sealed class StraceTheoryAttribute : TheoryAttribute
{
    public StraceTheoryAttribute()
    {
        if (PurchaseKillTests.WhyNoStrace is { } why) Skip = why;
    }
}

/// <summary>
/// The real game books something in a process of its own (it buys the offered item, or loses a run), which
/// is killed at each write the booking makes to the settings file, one write per run (strace stops it with
/// SIGKILL as the write is called). Whatever the write, the file afterwards holds either all of the
/// booking or none of it.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    const int startCoins = 500;
    readonly string root = Path.Combine(Path.GetTempPath(), "railfist-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    internal static readonly string? WhyNoStrace = ProbeStrace();

    static string? ProbeStrace()
    {
        if (!OperatingSystem.IsLinux()) return "strace runs on Linux only";
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("strace", "-qq -o /dev/null true") { RedirectStandardError = true, UseShellExecute = false });
            if (probe == null) return "strace did not start";
            string error = probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0 ? null : "strace cannot trace here: " + error.Trim();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "strace is not installed (apt-get install strace)";
        }
    }

    /// <summary>What the file says about the booking: for a purchase souls, items taken, the hat's owned flag and
    /// souls spent; for a run's end souls, runs counted, the next tip's place and souls collected.</summary>
    record Outcome(int Coins, int Count, bool Flag, int Stat)
    {
        public static readonly Outcome None = new(startCoins, 0, false, 0);
        public static Outcome All(string booking) => booking == "--buy-item" ? new(startCoins - 200, 1, true, 200) : new(startCoins + 1, 1, true, 1);
    }

    // the writer's flag, the line it prints just before the booking, the line it prints after it
    [StraceTheory]
    [InlineData("--buy-item", "buying", "bought")]
    [InlineData("--lose-run", "booking", "booked")]
    public void A_kill_at_any_write_of_a_booking_leaves_all_of_it_or_none(string booking, string marker, string done)
    {
        string seed = Path.Combine(root, "seed");
        using (var store = (SqlitePrefs)SqlitePrefs.Open(seed))
        {
            store.SetInt(SaveKeys.FirstStart, 0);
            store.SetInt(SaveKeys.TutorialIndex, 5);
            store.SetInt(SaveKeys.Coins, startCoins);
        }

        // A run to the end, tracing the writes: which of them the purchase makes.
        var (log, code, output) = Run(seed, "dry", booking, inject: null);
        Assert.True(code == 0 && output.Contains(done, StringComparison.Ordinal), $"the booking ran through (exit {code}): {output}");
        Assert.Equal(Outcome.All(booking), Read(Path.Combine(root, "dry"), booking));
        int before = 0, total = 0;
        bool buying = false;
        foreach (var line in File.ReadLines(log))
        {
            if (line.StartsWith("pwrite64(", StringComparison.Ordinal))
            {
                total++;
                if (!buying) before++;
            }
            // The runtime writes the console through a copy of its descriptor: any write of the marker counts.
            else if (line.StartsWith("write(", StringComparison.Ordinal) && line.Contains("\"" + marker + "\\n\"", StringComparison.Ordinal)) buying = true;
        }
        Assert.True(buying && total > before, $"the booking wrote to the file ({before} writes before it, {total} in all)");

        // Killed at every write from the booking's first to the last one of the process (its closing included).
        var outcomes = new Outcome[total - before];
        Parallel.For(0, outcomes.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            int n = before + 1 + i;
            string name = "kill" + n.ToString(CultureInfo.InvariantCulture);
            var (_, exit, said) = Run(seed, name, booking, inject: n);
            Assert.True(exit != 0, $"the process killed at write {n} ended by itself: {said}");
            outcomes[i] = Read(Path.Combine(root, name), booking);
        });
        for (int i = 0; i < outcomes.Length; i++)
            Assert.True(outcomes[i] == Outcome.None || outcomes[i] == Outcome.All(booking), $"killed at write {before + 1 + i} of {total}: {outcomes[i]}");
        // The first write of the booking must find nothing of it, the last all of it: the kills did cut through it.
        Assert.Equal(Outcome.None, outcomes[0]);
        Assert.Equal(Outcome.All(booking), outcomes[^1]);
    }

    /// <summary>The writer on a copy of the seed under strace; the log lists its writes. Returns the log, the exit code and what it printed.</summary>
    (string Log, int Code, string Output) Run(string seed, string name, string booking, int? inject)
    {
        string dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(seed, SqlitePrefs.FileName), Path.Combine(dir, SqlitePrefs.FileName));
        string log = Path.Combine(root, name + ".strace");
        string dll = Path.Combine(AppContext.BaseDirectory, "StoreWriter", "RailFist.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: it is built and copied with the tests");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo("strace") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without -f only the main thread is traced, the one the game and its store run on: the count is that thread's.
        foreach (var a in new[] { "-qq", "-s", "16", "-e", "trace=pwrite64,write", "-o", log }) start.ArgumentList.Add(a);
        if (inject is int n)
        {
            start.ArgumentList.Add("-e");
            start.ArgumentList.Add("inject=pwrite64:signal=KILL:when=" + n.ToString(CultureInfo.InvariantCulture));
        }
        foreach (var a in new[] { host, dll, dir, booking }) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("strace did not start");
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{name}: the writer did not end");
        }
        return (log, process.ExitCode, output + error.Result);
    }

    static Outcome Read(string dir, string booking)
    {
        using var store = (SqlitePrefs)SqlitePrefs.Open(dir);
        var stats = new TypedPrefs(store).GetIntArray(SaveKeys.StatValues);
        if (booking == "--lose-run")
            return new Outcome(store.GetInt(SaveKeys.Coins, -1), store.GetInt(SaveKeys.GameOverCount, 0),
                store.HasKey(SaveKeys.LastTipIndex), stats.Length > 8 ? stats[8] : 0);
        return new Outcome(store.GetInt(SaveKeys.Coins, -1), store.GetInt(SaveKeys.GotItemCount, 0),
            new TypedPrefs(store).GetBool(SaveKeys.OwnedKey("viking"), false), stats.Length > 10 ? stats[10] : 0);
    }
}
