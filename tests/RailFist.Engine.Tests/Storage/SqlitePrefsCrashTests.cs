/*
 * Tests durability by running a separate writer program on a temporary folder and killing it while
 * it writes. The writer prints a number after each finished write, and the test counts those lines
 * as acknowledged. After the kill it adds the lines left in the pipe, then opens the same folder
 * and looks for every counted key.
 */
using System.Diagnostics;
using System.Globalization;
using RailFist.Engine.Storage;
using static RailFist.Engine.Tests.Storage.RawSettingsFile;

namespace RailFist.Engine.Tests.Storage;

/// <summary>Kills a real writer process mid-stream and checks that every write it reported is on disk.</summary>
public sealed class SqlitePrefsCrashTests : IDisposable
{
    const int acknowledgedBeforeKill = 2000;
    /// <summary>
    /// One limit for the whole exchange with the writer, so a stuck process fails the test instead
    /// of hanging it.
    /// </summary>
    static readonly TimeSpan giveUpAfter = TimeSpan.FromMinutes(2);

    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_killed_writer_loses_no_acknowledged_write()
    {
        using var writer = StartWriter(folder.Path);
        using var timeout = new CancellationTokenSource(giveUpAfter);
        // Started before the loop so that a full error pipe cannot block the writer; the text also
        // serves the failure message.
        var stderr = writer.StandardError.ReadToEndAsync(timeout.Token);
        int acknowledged = 0;
        try
        {
            while (acknowledged < acknowledgedBeforeKill)
            {
                string? line = await writer.StandardOutput.ReadLineAsync(timeout.Token);
                if (line == null) Assert.Fail($"the writer stopped by itself after {acknowledged} writes: {await stderr}");
                // The lines count up from 0, so the number on each must equal the count so far.
                Assert.Equal(acknowledged, int.Parse(line, CultureInfo.InvariantCulture));
                acknowledged++;
            }
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end it, so it has to be killed before the test fails.
            writer.Kill();
            Assert.Fail($"the writer acknowledged only {acknowledged} writes in {giveUpAfter}");
        }

        writer.Kill(); // SIGKILL: no chance to close the store
        await writer.WaitForExitAsync(timeout.Token);
        // A process ended by a signal reports 128 plus the signal number, here 137 for SIGKILL.
        Assert.Equal(128 + 9, writer.ExitCode);
        // Lines still in the pipe were printed after their write returned, so they count too.
        string rest = await writer.StandardOutput.ReadToEndAsync(timeout.Token);
        acknowledged += rest.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;

        string path = folder.File(SqlitePrefs.FileName);
        Assert.Equal("ok", Scalar(path, "PRAGMA integrity_check"));
        using var store = OpenStore(folder.Path);
        // Key "k" + i holds the value i. The default -1 matches no index, so a missing row cannot
        // pass for a saved one, not even at 0.
        for (int i = 0; i < acknowledged; i++)
            Assert.True(store.GetInt("k" + i, -1) == i, $"write {i} of {acknowledged} acknowledged ones was lost");
        // The store must recover the file left by the kill, not move it aside and start afresh.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.broken-*"));
    }

    static Process StartWriter(string dataDir)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "StoreWriter", "RailFist.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: it is built and copied with the tests");
        // The SDK tells child processes which dotnet runs them; fall back to the one on PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dll comes first because the dotnet host runs it; the folder after it reaches the
        // writer as its argument.
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(dataDir);
        return Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
    }
}
