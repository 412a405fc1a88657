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

    const int keysPerTransaction = 5;

    [Fact]
    public async Task A_killed_writer_loses_no_acknowledged_write()
    {
        int acknowledged = await KillWriterAfterAcknowledgements();
        using var store = OpenStore(folder.Path);
        for (int i = 0; i < acknowledged; i++)
            Assert.True(store.GetInt("k" + i, -1) == i, $"write {i} of {acknowledged} acknowledged ones was lost");
    }

    [Fact]
    public async Task A_killed_writer_leaves_each_transaction_whole_or_not_at_all()
    {
        int acknowledged = await KillWriterAfterAcknowledgements("--batches", keysPerTransaction.ToString(CultureInfo.InvariantCulture));
        using var store = OpenStore(folder.Path);
        // The one after the last acknowledged may have landed too, but only whole.
        for (int i = 0; i <= acknowledged; i++)
        {
            int present = 0;
            for (int j = 0; j < keysPerTransaction; j++) if (store.GetInt($"k{i}_{j}", -1) == i) present++;
            if (i < acknowledged) Assert.True(present == keysPerTransaction, $"transaction {i} of {acknowledged} acknowledged ones has {present} of its writes");
            else Assert.True(present is 0 or keysPerTransaction, $"the transaction cut by the kill left {present} of {keysPerTransaction} writes");
        }
    }

    /// <summary>Runs the writer until it has acknowledged enough writes, kills it, checks the file and returns the count acknowledged.</summary>
    async Task<int> KillWriterAfterAcknowledgements(params string[] options)
    {
        using var writer = StartWriter(folder.Path, options);
        using var timeout = new CancellationTokenSource(giveUpAfter);
        var stderr = writer.StandardError.ReadToEndAsync(timeout.Token);
        int acknowledged = 0;
        try
        {
            while (acknowledged < acknowledgedBeforeKill)
            {
                string? line = await writer.StandardOutput.ReadLineAsync(timeout.Token);
                if (line == null) Assert.Fail($"the writer stopped by itself after {acknowledged} writes: {await stderr}");
                Assert.Equal(acknowledged, int.Parse(line, CultureInfo.InvariantCulture));
                acknowledged++;
            }
        }
        catch (OperationCanceledException)
        {
            writer.Kill();
            Assert.Fail($"the writer acknowledged only {acknowledged} writes in {giveUpAfter}");
        }

        writer.Kill(); // SIGKILL: no chance to close the store
        await writer.WaitForExitAsync(timeout.Token);
        Assert.Equal(128 + 9, writer.ExitCode);
        // Lines still in the pipe were printed after their write returned, so they count too.
        string rest = await writer.StandardOutput.ReadToEndAsync(timeout.Token);
        acknowledged += rest.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;

        string path = folder.File(SqlitePrefs.FileName);
        Assert.Equal("ok", Scalar(path, "PRAGMA integrity_check"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.broken-*"));
        return acknowledged;
    }

    static Process StartWriter(string dataDir, string[] options)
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
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(dataDir);
        foreach (var option in options) start.ArgumentList.Add(option);
        return Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
    }
}
