using System.Diagnostics;
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;

namespace RailFist.Game.Tests.Save;

/// <summary>A data folder that cannot take what the game writes: a clear line, and no empty file left behind.</summary>
public sealed class FullDiskTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-full-" + Guid.NewGuid().ToString("N"));

    public FullDiskTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_device_id_that_cannot_be_stored_leaves_no_half_made_file()
    {
        // A folder where the id belongs (with something in it) makes the last step fail after the temporary file was written.
        Directory.CreateDirectory(Path.Combine(dir, DeviceId.FileName, "inside"));
        using var log = new LogCapture();
        Assert.Equal("0000000000000000", DeviceId.GetOrCreate(dir));
        Assert.False(File.Exists(Path.Combine(dir, DeviceId.FileName + ".tmp")), "the temporary file was removed");
        Assert.True(log.HasError);
    }

    [StraceFact]
    public void A_first_launch_on_a_full_disk_says_so_and_leaves_no_empty_settings_file()
    {
        // strace answers every write to a file with ENOSPC, as a full disk does.
        string dll = Path.Combine(AppContext.BaseDirectory, "StoreWriter", "RailFist.StoreWriter.dll");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo("strace") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-qq", "-o", "/dev/null", "-e", "trace=pwrite64", "-e", "inject=pwrite64:error=ENOSPC", host, dll, dir, "1" })
            start.ArgumentList.Add(a);
        using var writer = Process.Start(start)!;
        var output = writer.StandardOutput.ReadToEndAsync();
        string errors = writer.StandardError.ReadToEnd();
        Assert.True(writer.WaitForExit(120_000), "the writer ended");
        Assert.Equal(1, writer.ExitCode);   // no settings file: a store in memory
        Assert.Contains("cannot be opened: the disk is full;", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("busy", errors, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, SqlitePrefs.FileName)), $"no empty settings file is left: {string.Join(", ", Directory.GetFiles(dir).Select(Path.GetFileName))} {output.Result}");
    }
}
