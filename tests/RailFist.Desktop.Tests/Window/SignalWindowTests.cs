/*
 * Starts the real program as a child process on its own temporary data directory, signals it
 * through the kill command during an autoplayed run, then reads the preferences left on disk. The
 * scripted screenshot is the cue that the run is under way. xUnit builds a new instance for each
 * signal, so no case sees another's save.
 */
using System.Diagnostics;
using RailFist.Engine.Storage;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Desktop.Tests.Window;

/// <summary>The real program told to stop by a signal mid-run, as a terminal or a session's end does.</summary>
public class SignalWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-signal-" + Guid.NewGuid().ToString("N"));

    public SignalWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives back the exit code of kill itself, which is 0 once the signal has been sent.
    /// </summary>
    static int Kill(int pid, int signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        return kill.ExitCode;
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT, Ctrl+C
    [InlineData(1)]  // SIGHUP, the terminal closed
    public async Task A_signal_mid_run_closes_the_window_with_its_save_point(int signal)
    {
        string started = Path.Combine(dir, "started.png");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The exit at 90 cannot pass for a reaction to the signal: the shot comes at 8 and the
        // wait lasts 30 seconds, so that wait ends near 38.
        foreach (var a in new[] { WindowRun.Program, "--data-dir", dir, "--windowed", "--pref", "tutorialIndex=int:5", "--pref", "FirstStart=int:0",
            "--autoplay", "--exit-at", "90", "--script", $"8 shot {started}" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are drained from the start, because a child blocked on a full pipe would not
        // exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // Eight seconds into the autoplayed run: enemies have fallen that only the run's end would book.
            for (int i = 0; i < 1200 && !File.Exists(started) && !p.HasExited; i++) Thread.Sleep(50);
            Assert.True(File.Exists(started), "the run never got going");
            Assert.Equal(0, Kill(p.Id, signal));
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the window did not close on the signal");
        }
        finally
        {
            // Reached with the process alive only when an assertion above has failed.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        string output = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, output);
        Assert.Contains("received; closing", output);
        var store = SqlitePrefs.Open(dir);
        var stats = new TypedPrefs(store).GetIntArray(SaveKeys.StatValues);
        (store as IDisposable)?.Dispose();
        // The length is tested first, so a missing or short array fails with the message and not
        // with an index error.
        Assert.True(stats.Length > StatManager.EnemiesKilled && stats[StatManager.EnemiesKilled] > 0, "no kill was saved: " + string.Join(",", stats));
    }
}
